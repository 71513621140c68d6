using System.Numerics;

namespace Paradrop.Engine;

public enum ParticleShape { Cone, Sphere, Point }

public enum ParticleSpace { World, Local }

/// <summary>A number of particles let out at a moment of the emission cycle.</summary>
public struct ParticleBurst
{
    public float Time;
    public int Count;
    public ParticleBurst(float time, int count) { Time = time; Count = count; }
}

/// <summary>One live particle. Positions are in world space, or local to the system in Local space.</summary>
public struct Particle
{
    public Vector3 Position;
    public Vector3 Velocity;
    public float Age;
    public float Lifetime;
    public float StartSize;
    /// <summary>0 at birth, 1 at death.</summary>
    public readonly float Life01 => Lifetime <= 0f ? 1f : MathF.Min(1f, Age / Lifetime);
}

/// <summary>
/// Emits and moves particles (smoke, sparks, blood, muzzle flashes): a continuous rate and bursts
/// over a cycle of <see cref="Duration"/> seconds, each particle living <see cref="StartLifetime"/>
/// seconds at <see cref="StartSpeed"/> along the emission shape, pulled by gravity, its size and
/// colour running from the start values to the end values over its life. The simulation runs on
/// scaled time in every backend; the desktop draws the particles as camera-facing quads.
/// </summary>
public sealed class ParticleSystem : Component, IRenderListed
{
    public float Duration = 5f;
    public bool Loop = true;
    public bool PlayOnAwake = true;
    public float StartLifetime = 5f;
    public float StartSpeed = 5f;
    public float StartSize = 1f;
    /// <summary>Each particle's lifetime, speed and size vary by up to this fraction (0..1).</summary>
    public float Randomness = 0f;
    public Color StartColor = Color.White;
    public Color EndColor = Color.White;
    /// <summary>Size at the end of life as a multiple of the start size.</summary>
    public float EndSizeScale = 1f;
    /// <summary>Multiple of the world's gravity (9.81 down) acting on the particles.</summary>
    public float GravityModifier;
    /// <summary>Particles a second while playing.</summary>
    public float EmissionRate = 10f;
    public bool EmissionEnabled = true;
    public ParticleBurst[] Bursts = Array.Empty<ParticleBurst>();
    public int MaxParticles = 1000;
    public ParticleShape Shape = ParticleShape.Cone;
    /// <summary>Half-angle of the cone around the object's forward axis, degrees.</summary>
    public float ConeAngle = 25f;
    /// <summary>Radius of the sphere or of the cone's base the particles start from.</summary>
    public float ShapeRadius = 0f;
    public ParticleSpace SimulationSpace = ParticleSpace.World;
    /// <summary>Texture and blend of the quads; null draws soft round dots.</summary>
    public Material? Material;

    Particle[] particles = new Particle[16];
    int count;
    float cycleTime, rateAccumulator;
    bool playing;
    uint rng;
    static uint seedCounter = 0x9E3779B9u;

    int IRenderListed.RenderListIndex { get; set; } = -1;
    public override void OnEnable() => RenderLists.Of(GameObject.Runtime).ParticleSystems.Add(this);
    public override void OnDisable() => RenderLists.Of(GameObject.Runtime).ParticleSystems.Remove(this);

    public override void Awake()
    {
        rng = seedCounter += 0x6D2B79F5u;
        if (rng == 0) rng = 1;
        if (PlayOnAwake) Play(false);
    }

    public bool IsPlaying => playing;
    /// <summary>Playing, or particles still on their way.</summary>
    public bool IsAlive => playing || count > 0;
    public int ParticleCount => count;
    public ReadOnlySpan<Particle> Particles => particles.AsSpan(0, count);
    public float CycleTime => cycleTime;

    public void Play(bool withChildren = true)
    {
        if (!playing) { cycleTime = 0f; rateAccumulator = 0f; firedBursts = 0; }
        playing = true;
        if (withChildren) ForChildren(p => p.Play(false));
    }

    /// <summary>Stops emitting; particles already out live on unless <paramref name="clear"/>.</summary>
    public void Stop(bool withChildren = true, bool clear = false)
    {
        playing = false;
        if (clear) count = 0;
        if (withChildren) ForChildren(p => p.Stop(false, clear));
    }

    public void Clear(bool withChildren = true)
    {
        count = 0;
        if (withChildren) ForChildren(p => p.Clear(false));
    }

    void ForChildren(Action<ParticleSystem> act)
    {
        foreach (var p in GameObject.GetComponentsInChildren<ParticleSystem>(true))
            if (!ReferenceEquals(p, this)) act(p);
    }

    /// <summary>Lets out particles at once, whether playing or not.</summary>
    public void Emit(int n)
    {
        for (int i = 0; i < n; i++) Spawn();
    }

    int firedBursts; // bit per burst of the current cycle

    public override void Update() => Simulate(Time.DeltaTime);

    /// <summary>Advances the system by dt seconds.</summary>
    public void Simulate(float dt)
    {
        if (dt <= 0f) return;
        var g = new Vector3(0f, -9.81f * GravityModifier, 0f);
        if (SimulationSpace == ParticleSpace.Local && GravityModifier != 0f) g = Transform.InverseTransformDirection(g);
        for (int i = 0; i < count; i++)
        {
            ref var p = ref particles[i];
            p.Age += dt;
            if (p.Age >= p.Lifetime)
            {
                particles[i] = particles[--count];
                i--;
                continue;
            }
            p.Velocity += g * dt;
            p.Position += p.Velocity * dt;
        }

        if (!playing) return;
        cycleTime += dt;
        if (EmissionEnabled)
        {
            for (int b = 0; b < Bursts.Length && b < 32; b++)
            {
                if ((firedBursts & (1 << b)) != 0) continue;
                if (Bursts[b].Time <= cycleTime)
                {
                    firedBursts |= 1 << b;
                    Emit(Bursts[b].Count);
                }
            }
            rateAccumulator += EmissionRate * dt;
            int n = (int)rateAccumulator;
            rateAccumulator -= n;
            Emit(n);
        }
        if (cycleTime >= Duration)
        {
            if (Loop) { cycleTime -= Duration; firedBursts = 0; }
            else playing = false;
        }
    }

    float Next01()
    {
        rng ^= rng << 13; rng ^= rng >> 17; rng ^= rng << 5;
        return (rng & 0xFFFFFF) / (float)0x1000000;
    }

    float Vary(float v) => Randomness <= 0f ? v : v * (1f + (Next01() * 2f - 1f) * Mathf.Clamp01(Randomness));

    void Spawn()
    {
        if (count >= MaxParticles) return;
        if (count == particles.Length) Array.Resize(ref particles, Math.Min(Math.Max(16, count * 2), Math.Max(16, MaxParticles)));
        Vector3 dir, start;
        switch (Shape)
        {
            case ParticleShape.Sphere:
            {
                dir = RandomUnit();
                start = dir * ShapeRadius * Next01();
                break;
            }
            case ParticleShape.Point:
                dir = RandomUnit();
                start = Vector3.Zero;
                break;
            default:
            {
                // A direction within the cone around +Z, uniform over the cap.
                float half = Mathf.Clamp(ConeAngle, 0f, 90f) * Mathf.Deg2Rad;
                float cosT = 1f - Next01() * (1f - MathF.Cos(half));
                float sinT = MathF.Sqrt(MathF.Max(0f, 1f - cosT * cosT));
                float phi = Next01() * MathF.PI * 2f;
                dir = new Vector3(MathF.Cos(phi) * sinT, MathF.Sin(phi) * sinT, cosT);
                float r = ShapeRadius * MathF.Sqrt(Next01());
                start = new Vector3(MathF.Cos(phi) * r, MathF.Sin(phi) * r, 0f);
                break;
            }
        }
        var p = new Particle
        {
            Lifetime = MathF.Max(0.001f, Vary(StartLifetime)),
            StartSize = Vary(StartSize),
        };
        float speed = Vary(StartSpeed);
        if (SimulationSpace == ParticleSpace.World)
        {
            p.Position = Transform.TransformPoint(start);
            p.Velocity = Transform.TransformDirection(dir) * speed;
        }
        else
        {
            p.Position = start;
            p.Velocity = dir * speed;
        }
        particles[count++] = p;
    }

    Vector3 RandomUnit()
    {
        float z = Next01() * 2f - 1f, a = Next01() * MathF.PI * 2f, r = MathF.Sqrt(MathF.Max(0f, 1f - z * z));
        return new Vector3(r * MathF.Cos(a), r * MathF.Sin(a), z);
    }

    /// <summary>A particle's size and colour now, from the over-life settings.</summary>
    public float SizeOf(in Particle p) => p.StartSize * (1f + (EndSizeScale - 1f) * p.Life01);
    public Color ColorOf(in Particle p) => Color.Lerp(StartColor, EndColor, p.Life01);
    /// <summary>A particle's position in world space.</summary>
    public Vector3 WorldPositionOf(in Particle p) => SimulationSpace == ParticleSpace.World ? p.Position : Transform.TransformPoint(p.Position);

    public override void CopyFrom(Component source, CloneMap map)
    {
        base.CopyFrom(source, map);
        Bursts = (ParticleBurst[])((ParticleSystem)source).Bursts.Clone();
    }
}
