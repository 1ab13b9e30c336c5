using System.Collections.Generic;

namespace Services.Recording;

/// <summary>Test double: records every request, with whether the switch was on at the time.</summary>
public sealed class RecordingHaptics : IHapticsService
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
