using System.Globalization;
using System.Text;
using Game.Play.Hint;
namespace Game.Play.Replay;

/// <summary>One thing the world was given in a recorded frame, as one line of the replay file.</summary>
public sealed record ReplayInput
{
    public enum Kinds { Pointer, Key, PointerAt, Screen, Focus, Escape, Overlay, OverlayKey, Clock, RemoteFetch, RemoteActivate, Hint }

    /// <summary>When in the frame it reaches the game: before the frame (the host), at its start, or in the built-in player's turn.</summary>
    public enum Phases { Host, Start, Turn }

    public Kinds Kind { get; init; }
    public Phases Phase { get; init; }
    public PointerPhase PointerPhase { get; init; }
    public Vector2? At { get; init; }
    /// <summary>The pointer's id; for an activation, 1 when it changed the values; for a hint, the column to press.</summary>
    public int Id { get; init; }
    public PlayAction Action { get; init; }
    public int Width { get; init; }
    public int Height { get; init; }
    /// <summary>Focus gained; a remote answer given at once (in the call) rather than at a frame's start; a hint's "no winning line" proven.</summary>
    public bool Flag { get; init; }
    public double Value { get; init; }
    /// <summary>A remote fetch's status, an activation's values as a JSON object, or a hint's kind.</summary>
    public string Text { get; init; } = "";

    internal const string HintPress = "press", HintWait = "wait", HintNoWin = "nowin";
    /// <summary>What a "wait" waits for, by <see cref="Game.Play.Hint.HintWait"/>.</summary>
    internal static readonly string[] WaitWords = { "turrets", "slot", "draw" };

    /// <summary>The line for a hint answer the game took.</summary>
    public static ReplayInput OfHint(HintAnswer answer) => new()
    {
        Kind = Kinds.Hint,
        Phase = Phases.Start,
        Text = answer.Kind switch
        {
            HintAnswerKind.Press => HintPress,
            HintAnswerKind.Wait => HintWait,
            _ => HintNoWin,
        },
        Id = answer.Kind switch
        {
            HintAnswerKind.Press => answer.Column,
            HintAnswerKind.Wait => (int)answer.WaitsFor,
            _ => -1,
        },
        Flag = answer.Kind == HintAnswerKind.Press ? answer.Tight : answer.Exhausted,
        Value = answer.Kind == HintAnswerKind.Press ? answer.DueIn : 0,
    };

    /// <summary>The hint answer of a hint line.</summary>
    public HintAnswer ToHint() => Text switch
    {
        HintPress => HintAnswer.Press(Id, 0, TimeSpan.Zero) with { DueIn = (int)Value, Tight = Flag },
        HintWait => new HintAnswer(HintAnswerKind.Wait, -1, false, 0, TimeSpan.Zero) { WaitsFor = (HintWait)Math.Max(0, Id) },
        _ => new HintAnswer(HintAnswerKind.NoWin, -1, Flag, 0, TimeSpan.Zero),
    };

    private static readonly CultureInfo Inv = CultureInfo.InvariantCulture;

    // Files name an action by the key that first stood for it ("key Digit2", "key Enter"), so files written before
    // actions and devices were told apart still play, and older builds still read new files.
    private static readonly (string token, PlayAction action)[] ActionTokens =
    {
        ("Digit1", PlayAction.Column1), ("Digit2", PlayAction.Column2), ("Digit3", PlayAction.Column3),
        ("Digit4", PlayAction.Column4), ("Digit5", PlayAction.Column5), ("Digit6", PlayAction.Column6),
        ("Digit7", PlayAction.Column7), ("Digit8", PlayAction.Column8), ("Digit9", PlayAction.Column9),
        ("Left", PlayAction.Previous), ("Right", PlayAction.Next), ("Enter", PlayAction.Confirm),
        ("Y", PlayAction.Yes), ("N", PlayAction.No), ("R", PlayAction.Restart), ("M", PlayAction.Sound),
        ("H", PlayAction.Hint), ("PadStart", PlayAction.Settings), ("PadB", PlayAction.Back),
        ("Tab", PlayAction.FocusNext), ("Up", PlayAction.FocusPrevious),
        // Read only: other keys that did the same.
        ("Space", PlayAction.Confirm), ("PadA", PlayAction.Confirm), ("PadLeft", PlayAction.Previous),
        ("PadRight", PlayAction.Next), ("PadY", PlayAction.Hint), ("Down", PlayAction.FocusNext),
    };

    internal static string ActionToken(PlayAction action)
    {
        foreach (var (token, a) in ActionTokens)
            if (a == action) return token;
        throw new ArgumentOutOfRangeException(nameof(action), action, null);
    }

    internal static PlayAction? ActionOf(string token)
    {
        foreach (var (t, a) in ActionTokens)
            if (t == token) return a;
        return null;
    }

    internal static string F(float v) => v.ToString("R", Inv);
    internal static string D(double v) => v.ToString("R", Inv);

    public void WriteTo(StringBuilder sb)
    {
        if (Phase == Phases.Turn) sb.Append("turn ");
        switch (Kind)
        {
            case Kinds.Pointer:
                sb.Append(PointerPhase == PointerPhase.Down ? "down " : "up ").Append(F(At!.Value.X)).Append(' ').Append(F(At.Value.Y))
                    .Append(' ').Append(Id.ToString(Inv));
                break;
            case Kinds.Key:
                sb.Append("key ").Append(ActionToken(Action));
                break;
            case Kinds.PointerAt:
                sb.Append("at ");
                if (At is { } p) sb.Append(F(p.X)).Append(' ').Append(F(p.Y));
                else sb.Append("none");
                break;
            case Kinds.Screen:
                sb.Append("screen ").Append(Width.ToString(Inv)).Append(' ').Append(Height.ToString(Inv));
                break;
            case Kinds.Focus:
                sb.Append(Flag ? "focus gained" : "focus lost");
                break;
            case Kinds.Escape:
                sb.Append("escape");
                break;
            case Kinds.Overlay:
                sb.Append("overlay ").Append(F(At!.Value.X)).Append(' ').Append(F(At.Value.Y)).Append(' ')
                    .Append(Width.ToString(Inv)).Append(' ').Append(Height.ToString(Inv));
                break;
            case Kinds.OverlayKey:
                sb.Append("overlay-key ").Append(ActionToken(Action));
                break;
            case Kinds.Clock:
                sb.Append("clock ").Append(D(Value));
                break;
            case Kinds.RemoteFetch:
                sb.Append("remote-fetch ").Append(Flag ? "now " : "").Append(Text).Append(' ').Append(((long)Value).ToString(Inv));
                break;
            case Kinds.RemoteActivate:
                sb.Append("remote-activate ").Append(Flag ? "now " : "").Append(Id != 0 ? "changed " : "same ").Append(Text);
                break;
            case Kinds.Hint:
                sb.Append("hint ").Append(Text);
                if (Text == HintPress)
                {
                    sb.Append(' ').Append(Id.ToString(Inv));
                    if (Value > 0) sb.Append(" due ").Append(((int)Value).ToString(Inv));
                    if (Flag) sb.Append(" tight");
                }
                else if (Text == HintWait && Id > 0) sb.Append(' ').Append(WaitWords[Id]);
                // "proven" is the word older files carry for a search that tried every line it considers.
                else if (Text == HintNoWin) sb.Append(Flag ? " proven" : " open");
                break;
        }
        sb.Append('\n');
    }
}
