using System;
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Engine;
using Engine.Tweening;

namespace Bench.Tweening;

/// <summary>Cost of starting and of running tweens: time and bytes allocated per frame or per batch of starts.</summary>
[MemoryDiagnoser]
public class TweenBenchmarks
{
    private const int Count = 10_000;
    private const float Frame = 1f / 60f;

    private sealed class Holder
    {
        public float Value;
    }

    // The floor the float update is held against: the same work as a flat loop over arrays, through the same
    // closures as the tweens hold.
    private Func<float>[] _flatGetters = null!;
    private Action<float>[] _flatSetters = null!;
    private float[] _flatFrom = null!;
    private float[] _flatTo = null!;
    private double[] _flatElapsed = null!;
    private const double FlatDuration = 1e7;

    private World _startWorld = null!;
    private World _floatWorld = null!;
    private World _moveWorld = null!;
    private World _bulletWorld = null!;
    private Transform[] _bullets = null!;
    private float _sink;
    private Func<float> _getter = null!;
    private Action<float> _setter = null!;
    private Action _landing = null!;

    [GlobalSetup]
    public void Setup()
    {
        // Each world is made current while it is filled; the benchmarks then talk to their runner directly
        // or make their world current again.

        // The values a game animates belong to objects made with the scene, before any tween starts; each
        // tween then gets its closures the way game code writes them, capturing the object in a local.
        var holders = new Holder[Count];
        for (var i = 0; i < Count; i++) holders[i] = new Holder();
        _floatWorld = new World();
        for (var i = 0; i < Count; i++)
        {
            var h = holders[i];
            // Long enough never to end while measured.
            _floatWorld.Tweens.To(() => h.Value, v => h.Value = v, 1f, 1e7f).SetEase(Ease.OutQuad);
        }
        Frame1(_floatWorld);

        // The floor gets the same objects and the same closures (a tween keeps its getter too), in flat arrays.
        var flatHolders = new Holder[Count];
        for (var i = 0; i < Count; i++) flatHolders[i] = new Holder();
        _flatGetters = new Func<float>[Count];
        _flatSetters = new Action<float>[Count];
        _flatFrom = new float[Count];
        _flatTo = new float[Count];
        _flatElapsed = new double[Count];
        for (var i = 0; i < Count; i++)
        {
            var h = flatHolders[i];
            _flatGetters[i] = () => h.Value;
            _flatSetters[i] = v => h.Value = v;
            _flatTo[i] = 1f;
        }

        _moveWorld = new World();
        for (var i = 0; i < Count; i++)
        {
            var go = new GameObject("Mover", _moveWorld);
            go.transform.position = new Vector3(i, 0, 0);
            go.transform.TweenMove(new Vector3(i, 5, 100), 1e7f);
        }
        Frame1(_moveWorld);

        _bulletWorld = new World();
        _bullets = new Transform[1000];
        for (var i = 0; i < _bullets.Length; i++) _bullets[i] = new GameObject("Bullet", _bulletWorld).transform;

        _startWorld = new World();
        _getter = () => _sink;
        _setter = v => _sink = v;
        _landing = () => _sink++;
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _startWorld.Dispose();
        _floatWorld.Dispose();
        _moveWorld.Dispose();
        _bulletWorld.Dispose();
    }

    /// <summary>One frame of 10,000 running float tweens.</summary>
    [Benchmark]
    public void UpdateFloat10k() => Frame1(_floatWorld);

    /// <summary>The bare loop: 10,000 OutQuad values advanced and written through one closure each, no facility.</summary>
    [Benchmark]
    public void FlatArrayFloat10k()
    {
        var setters = _flatSetters;
        var from = _flatFrom;
        var to = _flatTo;
        var elapsed = _flatElapsed;
        for (var i = 0; i < setters.Length; i++)
        {
            var e = elapsed[i] += Frame;
            var u = (float)(e / FlatDuration);
            var eased = 1f - (1f - u) * (1f - u);
            setters[i](from[i] + (to[i] - from[i]) * eased);
        }
    }

    /// <summary>One frame of 10,000 running position tweens.</summary>
    [Benchmark]
    public void UpdateMove10k() => Frame1(_moveWorld);

    /// <summary>
    /// The clock's frame and the tween update, as in a world's frame: with the frame count standing still, every
    /// tween would stay in the frame it was made in and never move.
    /// </summary>
    private static void Frame1(World world)
    {
        world.Clock.Advance(Frame);
        world.Tweens.Update(Frame, Frame);
    }

    /// <summary>
    /// Starts 10,000 float tweens (cached delegates: no caller closure), then kills them and runs the frame that
    /// recycles them, so every batch starts from the pool.
    /// </summary>
    [Benchmark]
    public void StartFloat10k()
    {
        var runner = _startWorld.Tweens;
        for (var i = 0; i < Count; i++) runner.To(_getter, _setter, 1f, 0.5f).SetId(this);
        runner.Kill(this);
        runner.Update(Frame, Frame);
    }

    /// <summary>Starts 1,000 bullet flights (a sequence of a delayed jump and a joined scale), then kills and recycles them.</summary>
    [Benchmark]
    public void StartBulletFlight1k()
    {
        var runner = _bulletWorld.Tweens;
        for (var i = 0; i < _bullets.Length; i++)
        {
            var b = _bullets[i];
            var seq = runner.NewSequence();
            seq.SetId(b);
            TweenRunner.SequenceAppend(seq, runner.Jump(b, new Vector3(0, 0, 5), 0.5f, 1, 0.2f, false).SetEase(Ease.Linear).SetDelay(0.1f));
            TweenRunner.SequenceJoin(seq, runner.Scale(b, new Vector3(0.6f), 0.1f));
            seq.OnComplete(_landing);
        }
        runner.KillAll();
        runner.Update(Frame, Frame);
    }
}
