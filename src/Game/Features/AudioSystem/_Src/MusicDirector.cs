namespace Game.Features.AudioSystem._Src;

/// <summary>
/// Starts the music when play first begins, keeps it going across levels while the music switch is on, and
/// lowers it under the result screens so the result's own sound stands out.
/// </summary>
public sealed class MusicDirector : Behaviour
{
    public const string TrackName = "Calm";
    /// <summary>Music gain while a result screen is up.</summary>
    public const float DuckedGain = 0.3f;

    private bool _playBegun;

    protected override void Update()
    {
        var audio = AudioService.instance;
        if (audio == null) return;
        var state = GameManager.GameState;
        if (state == GameState.Gameplay) _playBegun = true;
        AudioOutput.Current.MusicGain = state is GameState.Complete or GameState.Fail ? DuckedGain : 1f;
        if (_playBegun && audio.IsMusicEnabled && !audio.IsMusicPlaying && HasTrack(audio)) audio.PlayMusicByName(TrackName);
    }

    // A designer's assets folder without music plays none, without an error every frame.
    private static bool HasTrack(AudioService audio)
    {
        foreach (var entry in audio._musicContainer.AudioClips)
            if (entry.Name == TrackName) return true;
        return false;
    }
}
