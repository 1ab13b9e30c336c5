using System;

namespace Engine.Tests.Tweening;

/// <summary>A headless world stepped with a fixed delta, and a float the tweens can drive.</summary>
internal sealed class TweenFixture : IDisposable
{
    public readonly HeadlessHost Host;
    public float Value;

    public TweenFixture(float delta = 0.1f, int seed = 1234)
    {
        Host = new HeadlessHost(new WorldOptions { Seed = seed }) { FixedDelta = delta };
    }

    public World World => Host.World;
    public float Get() => Value;
    public void Set(float v) => Value = v;

    public void Step(int frames = 1) => Host.Steps(frames);

    public GameObject NewObject(string name = "Object") => new(name, World);

    public void Dispose() => Host.Dispose();
}
