using System;
using System.Collections;
using System.Collections.Generic;
using System.Numerics;

namespace Engine;

/// <summary>
/// Bursts of particles. <see cref="Play"/> queues a burst of <see cref="burstCount"/> that is emitted on the next
/// update at the system's position, in directions around its up axis (<see cref="spread"/> 0: straight along it,
/// 1: any direction). Simulated on scaled time. Colour comes from its renderer's own material unless a
/// <see cref="palette"/> is set. World space: positions in world units, fixed in the world once emitted.
/// Canvas space: x, y in canvas units (y up) relative to the system's rectangle pivot, z unused; gravity and
/// speeds are canvas units per second.
/// </summary>
public sealed class ParticleSystem : Behaviour
{
    private static int _seedCounter;

    private Particle[] _particles = Array.Empty<Particle>();
    private int _count;
    private bool _pending;
    private bool _playing;
    private readonly ParticleList _view;
    private System.Random _rng;

    public int burstCount = 20;
    public float lifetime = 0.8f;
    /// <summary>Lifetimes vary by up to this fraction (0..1).</summary>
    public float lifetimeVariation = 0.25f;
    public float startSpeed = 3f;
    /// <summary>Speeds vary by up to this fraction (0..1).</summary>
    public float speedVariation = 0.4f;
    public float spread = 1f;
    public float gravity = -9.81f;
    /// <summary>Fraction of speed lost per second.</summary>
    public float drag;
    public float startSize = 0.15f;
    public float endSize;
    /// <summary>Alpha falls to zero over each particle's life.</summary>
    public bool fadeOut = true;
    public bool loop;
    public bool playOnAwake;
    public ParticleSpace space = ParticleSpace.World;
    public MeshRenderer? renderer;
    /// <summary>Colours drawn at random per particle (confetti); empty: the renderer's colour.</summary>
    public Color[] palette = Array.Empty<Color>();
    /// <summary>Colour used when there is neither a palette nor a renderer.</summary>
    public Color startColor = Color.White;
    /// <summary>Starting spin range in degrees per second (either way).</summary>
    public float maxAngularVelocity;
    /// <summary>Emission direction in the system's local frame (world: local up by default).</summary>
    public Vector3 direction = Vector3.UnitY;
    /// <summary>Particles start within this radius of the system's position.</summary>
    public float startRadius;

    public ParticleSystem()
    {
        _view = new ParticleList(this);
        _rng = new System.Random(unchecked(0x5EED + 7919 * _seedCounter++));
    }

    /// <summary>Reseeds this system's own random source (its draws never disturb the game's).</summary>
    public void Seed(int seed) => _rng = new System.Random(seed);

    public bool isPlaying => _pending || _count > 0 || (_playing && loop);

    public int particleCount => _count;

    /// <summary>The live particles (no copy; valid until the next update).</summary>
    public IReadOnlyList<Particle> Particles => _view;

    public ReadOnlySpan<Particle> LiveParticles => _particles.AsSpan(0, _count);

    protected internal override void OnEnable()
    {
        RenderRegistry.Of(gameObject.World).Join(this);
        if (playOnAwake) Play();
    }

    protected internal override void OnDisable() => RenderRegistry.Of(gameObject.World).Leave(this);

    public void Play()
    {
        _pending = true;
        _playing = true;
    }

    /// <summary>Stops emitting; with <paramref name="clear"/> the live particles go too, else they live out their time.</summary>
    public void Stop(bool clear = true)
    {
        _pending = false;
        _playing = false;
        if (clear) _count = 0;
    }

    /// <summary>Makes room for this many live particles now, so a burst played later makes nothing.</summary>
    public void Reserve(int particles)
    {
        if (_particles.Length < particles) Array.Resize(ref _particles, particles);
    }

    /// <summary>Emits a burst now, adding to what is alive.</summary>
    public void Emit(int count)
    {
        if (count <= 0) return;
        if (_particles.Length < _count + count) Array.Resize(ref _particles, Math.Max(_count + count, _particles.Length * 2));
        var origin = space == ParticleSpace.World ? transform.position : Vector3.Zero;
        var dir = space == ParticleSpace.World ? transform.TransformDirection(direction) : direction;
        dir = dir.LengthSquared() > 1e-12f ? Vector3.Normalize(dir) : Vector3.UnitY;
        var baseColor = BaseColor();
        for (var i = 0; i < count; i++)
        {
            var rnd = RandomDirection();
            var d = dir + rnd * (spread * 2f);
            d = d.LengthSquared() > 1e-8f ? Vector3.Normalize(d) : dir;
            var speed = startSpeed * (1f - speedVariation * Next());
            var life = MathF.Max(0.01f, lifetime * (1f - lifetimeVariation * Next()));
            var c = palette.Length > 0 ? palette[_rng.Next(palette.Length)] : baseColor;
            var p = new Particle
            {
                position = origin + RandomDirection() * (startRadius * Next()),
                velocity = d * speed,
                startColor = c,
                color = c,
                size = startSize,
                lifetime = life,
                rotation = 360f * Next(),
                angularVelocity = maxAngularVelocity * (2f * Next() - 1f),
            };
            if (space == ParticleSpace.Canvas)
            {
                p.position.Z = 0;
                p.velocity.Z = 0;
            }
            _particles[_count++] = p;
        }
    }

    private Color BaseColor()
    {
        var r = renderer ?? GetComponent<MeshRenderer>();
        if (r != null && r.sharedMaterials.Length > 0) return r.material.color;
        return startColor;
    }

    private float Next() => (float)_rng.NextDouble();

    private Vector3 RandomDirection()
    {
        while (true)
        {
            var v = new Vector3(Next() * 2 - 1, Next() * 2 - 1, space == ParticleSpace.Canvas ? 0 : Next() * 2 - 1);
            var l = v.LengthSquared();
            if (l > 1e-4f && l <= 1f) return v / MathF.Sqrt(l);
        }
    }

    protected internal override void Update() => Simulate(gameObject.World.Clock.DeltaTime);

    /// <summary>Advances the particles by <paramref name="dt"/> seconds (emitting a pending burst first).</summary>
    public void Simulate(float dt)
    {
        if (_pending)
        {
            _pending = false;
            Emit(burstCount);
        }
        if (dt <= 0) return;
        var g = new Vector3(0, gravity, 0);
        var keep = drag > 0 ? MathF.Max(0f, 1f - drag * dt) : 1f;
        var i = 0;
        while (i < _count)
        {
            ref var p = ref _particles[i];
            p.age += dt;
            if (p.age >= p.lifetime)
            {
                _particles[i] = _particles[--_count];
                continue;
            }
            p.velocity = (p.velocity + g * dt) * keep;
            p.position += p.velocity * dt;
            p.rotation += p.angularVelocity * dt;
            var t = p.age / p.lifetime;
            p.size = startSize + (endSize - startSize) * t;
            p.color = fadeOut ? p.startColor with { a = p.startColor.a * (1f - t) } : p.startColor;
            i++;
        }
        if (_count == 0 && loop && _playing) _pending = true;
    }

    private sealed class ParticleList : IReadOnlyList<Particle>
    {
        private readonly ParticleSystem _s;

        public ParticleList(ParticleSystem s) => _s = s;

        public Particle this[int index] => (uint)index < (uint)_s._count ? _s._particles[index] : throw new ArgumentOutOfRangeException(nameof(index));
        public int Count => _s._count;

        public IEnumerator<Particle> GetEnumerator()
        {
            for (var i = 0; i < _s._count; i++) yield return _s._particles[i];
        }

        IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();
    }
}
