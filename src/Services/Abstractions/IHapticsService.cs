namespace Services;

/// <summary>The haptics plugin: eight patterns and a global switch (on at start) it consults before playing.</summary>
public interface IHapticsService
{
    bool Enabled { get; set; }
    void Play(HapticPattern pattern);
}
