using System.Numerics;
using Cordon.Engine.SceneGraph;
using Cordon.Engine.Mathematics;

namespace Cordon.Engine.Rendering;

/// <summary>
/// A particle effect: while playing it emits its <see cref="Bursts"/> (and <see cref="RatePerSecond"/> particles a
/// second) from its object's world position, each particle with a colour picked from <see cref="Colors"/>, a size,
/// speed and lifetime drawn from their ranges, moving in a random direction within <see cref="SpreadAngle"/>
/// degrees of the object's up (+y), falling with <see cref="Gravity"/>. Particles live in world space and are drawn
/// as camera-facing squares. Steps with the frame's scaled time; at most <see cref="MaxParticles"/> live at once.
/// </summary>
public sealed class ParticleEffect : Component
{
    private Particle[] _particles = new Particle[256];
    private int _count;
    private float _playTime;
    private int _nextBurst;
    private float _rateCarry;
    private Color[] _colors = [Color.White];

    /// <summary>Bursts in the order of their time.</summary>
    public List<ParticleBurst> Bursts { get; } = [];

    /// <summary>Colours new particles pick from at random (white when empty).</summary>
    public IReadOnlyList<Color> Colors
    {
        get => _colors;
        set => _colors = value is null || value.Count == 0 ? [Color.White] : value.ToArray();
    }

    public float MinSize { get; set; } = 0.2f;

    public float MaxSize { get; set; } = 0.4f;

    /// <summary>Start speed range, world units per second.</summary>
    public float MinSpeed { get; set; } = 2f;

    public float MaxSpeed { get; set; } = 5f;

    /// <summary>Lifetime range, seconds.</summary>
    public float MinLifetime { get; set; } = 0.8f;

    public float MaxLifetime { get; set; } = 1.5f;

    /// <summary>Widest angle between a particle's start direction and the object's up, degrees (180: all round).</summary>
    public float SpreadAngle { get; set; } = 45f;

    /// <summary>Downward acceleration, world units per second squared.</summary>
    public float Gravity { get; set; } = 9.81f;

    /// <summary>Steady emission while playing, particles per second.</summary>
    public float RatePerSecond { get; set; }

    /// <summary>Seconds one play lasts; with <see cref="Loop"/> the bursts repeat after it.</summary>
    public float Duration { get; set; } = 1f;

    public bool Loop { get; set; }

    /// <summary>Starts playing when the component is first enabled.</summary>
    public bool PlayOnAwake { get; set; }

    /// <summary>Particles fade out over the last third of their life.</summary>
    public bool FadeOut { get; set; } = true;

    /// <summary>Largest number of live particles.</summary>
    public int MaxParticles { get; set; } = 1000;

    public bool IsPlaying { get; private set; }

    /// <summary>Times <see cref="Play"/> was called: a listener (a sound) notices each start, also one during play.</summary>
    public int PlayCount { get; private set; }

    public int ParticleCount => _count;

    /// <summary>The live particles.</summary>
    public ReadOnlySpan<Particle> Particles => _particles.AsSpan(0, _count);

    /// <summary>Starts (or restarts) the effect: its bursts play again from the start.</summary>
    public void Play()
    {
        PlayCount++;
        IsPlaying = true;
        _playTime = 0f;
        _nextBurst = 0;
        _rateCarry = 0f;
        EmitDueBursts();
    }

    /// <summary>Stops emitting; live particles finish their lives unless <paramref name="clear"/>.</summary>
    public void Stop(bool clear = false)
    {
        IsPlaying = false;
        if (clear)
        {
            _count = 0;
        }
    }

    /// <summary>Emits <paramref name="count"/> particles now, playing or not.</summary>
    public void Emit(int count)
    {
        var random = Runtime.Random;
        Vector3 origin = Transform.Position;
        Quaternion rotation = Transform.Rotation;
        float cosSpread = MathF.Cos(Math.Clamp(SpreadAngle, 0f, 180f) * (MathF.PI / 180f));
        for (int i = 0; i < count; i++)
        {
            if (_count >= MaxParticles)
            {
                return;
            }
            if (_count == _particles.Length)
            {
                Array.Resize(ref _particles, Math.Min(_particles.Length * 2, Math.Max(MaxParticles, 1)));
            }
            // A direction uniformly within the cone around +y.
            float y = random.Range(cosSpread, 1f);
            float angle = random.Range(0f, MathF.Tau);
            float r = MathF.Sqrt(MathF.Max(0f, 1f - y * y));
            var direction = StableMath.Rotate(rotation, new Vector3(r * MathF.Cos(angle), y, r * MathF.Sin(angle)));
            _particles[_count++] = new Particle
            {
                Position = origin,
                Velocity = direction * random.Range(MinSpeed, MaxSpeed),
                Color = _colors[random.Range(0, _colors.Length)],
                Size = random.Range(MinSize, MaxSize),
                Age = 0f,
                Lifetime = MathF.Max(random.Range(MinLifetime, MaxLifetime), 1e-3f),
            };
        }
    }

    protected internal override void OnEnabled()
    {
        if (PlayOnAwake && !IsPlaying)
        {
            Play();
        }
    }

    protected internal override void OnFrame() => Step(Runtime.Time.DeltaTime);

    /// <summary>Advances the effect by <paramref name="deltaTime"/> seconds: emission, motion and ageing.</summary>
    internal void Step(float deltaTime)
    {
        if (IsPlaying)
        {
            _playTime += deltaTime;
            EmitDueBursts();
            if (RatePerSecond > 0f)
            {
                _rateCarry += RatePerSecond * deltaTime;
                int whole = (int)_rateCarry;
                _rateCarry -= whole;
                Emit(whole);
            }
            if (_playTime >= Duration)
            {
                if (Loop)
                {
                    _playTime -= MathF.Max(Duration, 1e-3f);
                    _nextBurst = 0;
                    EmitDueBursts();
                }
                else
                {
                    IsPlaying = false;
                }
            }
        }
        var gravity = new Vector3(0f, -Gravity * deltaTime, 0f);
        int write = 0;
        for (int i = 0; i < _count; i++)
        {
            ref var p = ref _particles[i];
            p.Age += deltaTime;
            if (p.Age >= p.Lifetime)
            {
                continue;
            }
            p.Velocity += gravity;
            p.Position += p.Velocity * deltaTime;
            _particles[write++] = p;
        }
        _count = write;
    }

    private void EmitDueBursts()
    {
        while (_nextBurst < Bursts.Count && Bursts[_nextBurst].Time <= _playTime)
        {
            Emit(Bursts[_nextBurst].Count);
            _nextBurst++;
        }
    }
}
