namespace Game.Play.Hint;

public enum HintAnswerKind
{
    /// <summary>Press the front shooter of <see cref="HintAnswer.Column"/> once it is due (<see cref="HintAnswer.DueIn"/>).</summary>
    Press,

    /// <summary>A winning line starts by letting the seated shooters fire: no press now.</summary>
    Wait,

    /// <summary>No winning line was found from here.</summary>
    NoWin,
}
