/*
 * Lets async code await the frame loop. The awaitable carries a kind and its argument to the
 * awaiter, which passes the continuation to the current world's FrameScheduler. The scheduler then
 * decides when the code resumes.
 */
using System;
using System.Runtime.CompilerServices;

namespace Engine;

public readonly struct FrameAwaitable
{
    private readonly int _kind;
    private readonly Func<bool>? _condition;
    private readonly double _seconds;

    internal FrameAwaitable(int kind, Func<bool>? condition, double seconds)
    {
        _kind = kind;
        _condition = condition;
        _seconds = seconds;
    }

    public Awaiter GetAwaiter() => new(_kind, _condition, _seconds);

    public readonly struct Awaiter : INotifyCompletion
    {
        private readonly int _kind;
        private readonly Func<bool>? _condition;
        private readonly double _seconds;

        internal Awaiter(int kind, Func<bool>? condition, double seconds)
        {
            _kind = kind;
            _condition = condition;
            _seconds = seconds;
        }

        /// <summary>
        /// Forces every await through the scheduler, so even a zero delay or an already true
        /// condition suspends until a Resume pass.
        /// </summary>
        public bool IsCompleted => false;

        public void OnCompleted(Action continuation)
        {
            // Looked up when the await suspends, not when the awaitable was made.
            var s = World.CurrentOrThrow.Scheduler;
            switch (_kind)
            {
                case 0: s.AddNextFrame(continuation); break;
                case 1: s.AddUntil(_condition!, continuation); break;
                default: s.AddDelay(_seconds, continuation); break;
            }
        }

        public void GetResult() { }
    }
}
