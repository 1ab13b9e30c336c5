using System.Collections.Generic;

namespace Services.Haptics;

/// <summary>
/// Desktops have no vibration motor: this output keeps the patterns it would have played, so a player
/// (or a tool) can see what the game asked for. It plays nothing while its switch is off.
/// </summary>
public sealed class DesktopHapticsService : IHapticsService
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

/// <summary>Test double: records every request, with whether the switch was on at the time.</summary>
public sealed class RecordingHapticsService : IHapticsService
{
    public bool Enabled { get; set; } = true;

    /// <summary>Every call of Play, in order.</summary>
    public List<(HapticPattern Pattern, bool Enabled)> Requests { get; } = new();

    /// <summary>The patterns that would have been felt (requested while the switch was on).</summary>
    public List<HapticPattern> Played { get; } = new();

    public void Play(HapticPattern pattern)
    {
        Requests.Add((pattern, Enabled));
        if (Enabled) Played.Add(pattern);
    }

    public void Clear()
    {
        Requests.Clear();
        Played.Clear();
    }
}
