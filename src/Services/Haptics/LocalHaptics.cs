using System.Collections.Generic;

namespace Services.Haptics;

/// <summary>
/// Desktops have no vibration motor: this output keeps the patterns it would have played, so a player
/// (or a tool) can see what the game asked for. It plays nothing while its switch is off.
/// </summary>
public sealed class LocalHaptics : IHapticsService
{
    private readonly List<HapticPattern> _played = new();

    public bool Enabled { get; set; } = true;

    public IReadOnlyList<HapticPattern> Played => _played;

    public void Play(HapticPattern pattern)
    {
        if (!Enabled) return;
        _played.Add(pattern);
    }
}
