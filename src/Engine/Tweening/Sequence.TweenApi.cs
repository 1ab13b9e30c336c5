/*
 * Forwards each building call to the runner, which throws if the sequence has started or ended,
 * and otherwise returns it for chaining.
 */
using System;

namespace Engine.Tweening;

public sealed partial class Sequence : Tween
{
    public Sequence Append(Tween t) => TweenRunner.SequenceAppend(this, t);
    public Sequence Join(Tween t) => TweenRunner.SequenceJoin(this, t);
    public Sequence AppendInterval(float seconds) => TweenRunner.SequenceInterval(this, seconds);
    public Sequence AppendCallback(Action callback) => TweenRunner.SequenceCallback(this, callback);
}
