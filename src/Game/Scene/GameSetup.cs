using Services;

namespace Game.Scene;

/// <summary>What a scene is built from.</summary>
public sealed class GameSetup
{
    /// <summary>The assets folder (levels, themes, templates, sounds, fonts, deployment settings).</summary>
    public required string AssetsDirectory { get; init; }

    /// <summary>The outside services the game talks to.</summary>
    public required ServiceSet Services { get; init; }

    /// <summary>When false, no start-up sequence runs: a test loads levels itself.</summary>
    public bool WithBootstrap { get; init; } = true;

    /// <summary>Plays this one level file instead of the level list (the designer's loop).</summary>
    public string? SingleLevelFile { get; init; }

    private DeploymentConfig? _deployment;

    /// <summary>
    /// The deployment settings (service identifiers, the privacy-policy address), read once: handed in by whoever
    /// already read them for the services, else read from the assets folder on first use.
    /// </summary>
    public DeploymentConfig Deployment
    {
        get => _deployment ??= DeploymentConfig.Load(AssetsDirectory);
        init => _deployment = value;
    }
}
