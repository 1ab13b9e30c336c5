/// <summary>Owns the phase of play: the class-wide state, the request channel and the broadcast.</summary>
public sealed class GameManager : Behaviour
{
    static GameManager() => World.RegisterStaticReset(ResetStatics);

    /// <summary>The current state; written only by <see cref="ChangeState"/>.</summary>
    public static GameState GameState { get; private set; }

    /// <summary>A level is on the board and open to play: loaded, not yet won or lost (settings may be open over it).</summary>
    public static bool InLevel => GameState is GameState.Paused or GameState.Gameplay && ShooterManager.instance != null;

    /// <summary>The request channel: empty until an enabled manager has added its handler.</summary>
    public static Action<GameState>? ChangeGameState;

    /// <summary>The broadcast of every accepted change.</summary>
    public static event Action<GameState>? GameStateChanged;

    internal static void ResetStatics()
    {
        GameState = GameState.Default;
        ChangeGameState = null;
        GameStateChanged = null;
    }

    protected override void OnEnable() => ChangeGameState += ChangeState;

    protected override void OnDisable() => ChangeGameState -= ChangeState;

    protected override void Start() => Application.targetFrameRate = 60;

    public void ChangeState(GameState newState)
    {
        if (newState == GameState) return;
        if (GameState is GameState.Complete or GameState.Fail && newState is GameState.Complete or GameState.Fail) return;
        if (newState == GameState.Default) throw new InvalidOperationException(string.Format("Game state cannot be changed to {0}", newState));
        if (newState < GameState.Default || newState > GameState.Fail) throw new ArgumentOutOfRangeException(nameof(newState), newState, null);

        switch (newState)
        {
            case GameState.Gameplay:
                GameAnalyticsManager.OnGameStart();
                FirebaseAnalyticsManager.OnGameStart();
                break;
            case GameState.Complete:
                VibrationManager.instance.VibrateSuccess();
                GameAnalyticsManager.OnLevelComplete();
                FirebaseAnalyticsManager.OnLevelComplete();
                break;
            case GameState.Fail:
                VibrationManager.instance.VibrateFailure();
                GameAnalyticsManager.OnGameFail();
                FirebaseAnalyticsManager.OnLevelFail();
                break;
        }

        Log.Info(string.Format("[GameManager] Game state changed to {0}", newState));
        GameState = newState;
        GameStateChanged?.Invoke(newState);
    }

    /// <summary>Requests a state through the channel; dropped when no manager is enabled.</summary>
    public static void Request(GameState state) => ChangeGameState?.Invoke(state);
}
