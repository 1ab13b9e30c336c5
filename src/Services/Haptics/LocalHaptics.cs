using System.Collections.Generic;

namespace Services.Haptics;

/// <summary>
/// Desktops have no vibration motor: this output keeps the latest patterns it would have played, so a player
/// (or a tool) can see what the game asked for. It plays nothing while its switch is off.
/// </summary>
public sealed class LocalHaptics : IHapticsService
{
    /// <summary>How many of the latest patterns are kept: every hit asks for one, so all of them would pile up.</summary>
    public const int Kept = 256;

    private readonly List<HapticPattern> _played = new(Kept);

    public bool Enabled { get; set; } = true;

    /// <summary>The latest patterns played, oldest first (at most <see cref="Kept"/>).</summary>
    public IReadOnlyList<HapticPattern> Played => _played;

    public void Play(HapticPattern pattern)
    {
        if (!Enabled) return;
        if (_played.Count == Kept) _played.RemoveAt(0);
        _played.Add(pattern);
    }
}
