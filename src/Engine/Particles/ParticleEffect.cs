/*
 * Simulates short-lived particles on the CPU and keeps the live ones packed at the front of a
 * fixed-size buffer. Play sizes that buffer and resets the emission clock; until it has run, the
 * buffer is empty and nothing can be emitted. Frame then passes the frame's time to Simulate,
 * which emits through bursts and a steady rate before it ages, moves and removes particles.
 * Emission can end while particles are still alive, so the emitting flag and the live count are
 * tracked separately, and IsPlaying combines them.
 */
using MosaicCrew.Engine.Rendering;
using System.Numerics;
using MosaicCrew.Engine.Core;
using MosaicCrew.Engine.Mathematics;

namespace MosaicCrew.Engine.Particles;

public enum ParticleShape { Sphere, Hemisphere, Cone, Ring }

/// <summary>How the host draws each particle: facing the camera, or lying flat on the ground (rings, splashes).</summary>
public enum ParticleRenderMode { Billboard, Horizontal }

public struct Particle
{
    public Vector3 position;
    public Vector3 velocity;
    public float age;
    public float lifetime;
    public float size;
    public Color color;
}

public struct ParticleBurst
{
    public float time;
    public int count;

    public ParticleBurst(float time, int count) { this.time = time; this.count = count; }
}

/// <summary>
/// CPU-simulated particles in world space. The host draws <see cref="Particles"/> as camera-facing quads
/// tinted by <see cref="rendererColor"/>.
/// </summary>
public sealed class ParticleEffect : Behaviour, IDrawn
{
    // Designer data.
    public float duration = 1f;
    public bool loop;
    public bool playOnEnable;
    public float startLifetimeMin = 0.4f, startLifetimeMax = 0.8f;
    public float startSpeedMin = 1f, startSpeedMax = 2f;
    public float startSizeMin = 0.1f, startSizeMax = 0.2f;
    public Color startColor = Color.white;
    public Color endColor = new(1, 1, 1, 0);
    public float sizeOverLifeEnd = 0.2f;
    /// <summary>
    /// Signed acceleration added to the Y velocity, so negative values pull particles down.
    /// </summary>
    public float gravity = -4f;
    public float drag = 1f;
    public float rateOverTime;
    /// <summary>
    /// Keep these in ascending time order: Simulate walks them with one forward index and waits at
    /// the first entry that is not yet due.
    /// </summary>
    public ParticleBurst[] bursts = { new(0f, 12) };
    public ParticleShape shape = ParticleShape.Sphere;
    public float shapeRadius = 0.2f;
    public float coneAngle = 25f;
    /// <summary>
    /// Read when Play runs, so a change made during playback has no effect until the next Play.
    /// </summary>
    public int maxParticles = 64;
    public ParticleRenderMode renderMode = ParticleRenderMode.Billboard;
    /// <summary>Sprite of each particle by content name; null draws a soft round dot.</summary>
    public string? texture;

    /// <summary>The colour of this effect's own material, multiplied into every particle.</summary>
    public Color rendererColor = Color.white;

    [RuntimeState] Particle[] particles = Array.Empty<Particle>();
    [RuntimeState] int count;
    [RuntimeState] float playTime;
    [RuntimeState] float emitCarry;
    [RuntimeState] int nextBurst;
    [RuntimeState] bool emitting;

    [RuntimeState] DrawSlot drawSlot;
    ref DrawSlot IDrawn.Slot => ref drawSlot;
    protected internal override void ActiveChanged(bool active) => RenderRegistry.Sync(this, static d => d.particles);
    protected internal override void Removed() => RenderRegistry.Sync(this, static d => d.particles, leaving: true);

    /// <summary>
    /// Covers only the live slots. Simulate moves particles between slots, so an index does not
    /// identify the same particle from one step to the next.
    /// </summary>
    public ReadOnlySpan<Particle> Particles => particles.AsSpan(0, count);
    public int ParticleCount => count;
    public bool IsEmitting => emitting;
    public bool IsPlaying => emitting || count > 0;

    protected internal override void Activated()
    {
        if (playOnEnable) Play(false);
    }

    protected internal override void Deactivated()
    {
        emitting = false;
        count = 0;
    }

    /// <summary>Restarts emission; with children, every effect below plays too.</summary>
    public void Play(bool withChildren = true)
    {
        if (particles.Length != Math.Max(1, maxParticles)) particles = new Particle[Math.Max(1, maxParticles)];
        emitting = true;
        playTime = 0f;
        emitCarry = 0f;
        nextBurst = 0;
        // Visit already reaches the whole subtree, so the callback passes false; passing true
        // would restart deeper effects once per ancestor.
        if (withChildren) Visit(Transform, static e => e.Play(false));
    }

    /// <summary>
    /// Without clear, live particles finish their lifetimes and IsPlaying stays true until the last
    /// one is gone.
    /// </summary>
    public void Stop(bool withChildren = true, bool clear = false)
    {
        emitting = false;
        if (clear) count = 0;
        if (withChildren) Visit(Transform, e => e.Stop(false, clear));
    }

    public void Clear(bool withChildren = true)
    {
        count = 0;
        if (withChildren) Visit(Transform, static e => e.Clear(false));
    }

    /// <summary>Still emitting or holding live particles, itself or any child effect.</summary>
    public bool IsEffectAlive(bool withChildren = true)
    {
        if (IsPlaying) return true;
        return withChildren && AnyChildPlaying(Transform);
    }

    static bool AnyChildPlaying(Transform t)
    {
        var children = t.Children;
        for (int i = 0; i < children.Count; i++)
        {
            var effect = children[i].Owner.GetComponent<ParticleEffect>();
            if (effect != null && effect.IsPlaying) return true;
            if (AnyChildPlaying(children[i])) return true;
        }
        return false;
    }

    /// <summary>
    /// Walks depth first through all descendants but not t itself, and continues below children
    /// that carry no effect.
    /// </summary>
    static void Visit(Transform t, Action<ParticleEffect> action)
    {
        var children = t.Children;
        for (int i = 0; i < children.Count; i++)
        {
            var effect = children[i].Owner.GetComponent<ParticleEffect>();
            if (effect != null) action(effect);
            Visit(children[i], action);
        }
    }

    protected internal override void Frame() => Simulate(GameTime.deltaTime);

    /// <summary>Advances the simulation; public so tools and tests can drive it directly.</summary>
    public void Simulate(float dt)
    {
        if (dt <= 0f) return;
        if (emitting)
        {
            float before = playTime;
            playTime += dt;
            // A burst at time 0 fires on the first simulated frame.
            while (nextBurst < bursts.Length && bursts[nextBurst].time <= playTime)
            {
                // An entry listed out of order is passed over without emitting: with times 1.0
                // then 0.5, a step from 0.9 to 1.1 fires the first and skips the second. The test
                // for zero lets negative times fire on the first step of a cycle.
                if (bursts[nextBurst].time >= before || before == 0f) Emit(bursts[nextBurst].count);
                nextBurst++;
            }
            if (rateOverTime > 0f)
            {
                // The fraction carries over between steps so low rates still emit: at 10 per
                // second and 0.016 s steps, 0.16 accumulates each step and the seventh reaches
                // 1.12, giving one particle and leaving 0.12.
                emitCarry += rateOverTime * dt;
                int n = (int)emitCarry;
                emitCarry -= n;
                Emit(n);
            }
            if (playTime >= duration)
            {
                // Time past the duration is dropped, so a looping cycle restarts at exactly zero
                // with its bursts rearmed.
                if (loop) { playTime = 0f; nextBurst = 0; }
                else emitting = false;
            }
        }

        // The floor at zero keeps a long step or strong drag from reversing the velocity.
        float damping = MathF.Max(0f, 1f - drag * dt);
        for (int i = 0; i < count;)
        {
            ref var p = ref particles[i];
            p.age += dt;
            if (p.age >= p.lifetime)
            {
                // The last live particle fills the gap, and i stays put because that particle has
                // not been advanced in this step yet.
                particles[i] = particles[--count];
                continue;
            }
            p.velocity.Y += gravity * dt;
            p.velocity *= damping;
            p.position += p.velocity * dt;
            p.color = Color.Lerp(startColor, endColor, p.age / p.lifetime);
            i++;
        }
    }

    /// <summary>Size of a particle at its age, shrinking toward <see cref="sizeOverLifeEnd"/> of its start size.</summary>
    public float SizeAt(in Particle p) => p.size * (1f + (sizeOverLifeEnd - 1f) * (p.age / p.lifetime));

    /// <summary>
    /// Stops silently when the buffer is full; the particles left over are not emitted later.
    /// </summary>
    void Emit(int n)
    {
        var origin = Transform.Position;
        var rotation = Transform.Rotation;
        for (int k = 0; k < n && count < particles.Length; k++)
        {
            Vector3 dir = shape switch
            {
                ParticleShape.Hemisphere => Hemisphere(),
                ParticleShape.Cone => Cone(coneAngle),
                ParticleShape.Ring => Ring(),
                _ => Rng.Visual.OnUnitSphere,
            };
            dir = Vector3.Transform(dir, rotation);
            // The same direction sets both offset and velocity, so with positive speeds particles
            // fly outward. The lifetime floor keeps the age / lifetime divisions away from zero.
            particles[count++] = new Particle
            {
                position = origin + dir * (shapeRadius * Rng.Visual.Value),
                velocity = dir * Rng.Visual.Range(startSpeedMin, startSpeedMax),
                lifetime = MathF.Max(0.01f, Rng.Visual.Range(startLifetimeMin, startLifetimeMax)),
                size = Rng.Visual.Range(startSizeMin, startSizeMax),
                color = startColor,
            };
        }
    }

    static Vector3 Hemisphere()
    {
        var v = Rng.Visual.OnUnitSphere;
        // Mirroring the lower half upward keeps the vector's unit length.
        return new Vector3(v.X, MathF.Abs(v.Y), v.Z);
    }

    static Vector3 Ring()
    {
        float a = Rng.Visual.Range(0f, MathF.Tau);
        return new Vector3(MathF.Cos(a), 0.15f, MathF.Sin(a));
    }

    static Vector3 Cone(float angleDegrees)
    {
        // The tangent is the disc radius at height 1, so 25 degrees gives about 0.466 and
        // directions stay within that angle of the local Y axis.
        float spread = MathF.Tan(angleDegrees * Angles.Deg2Rad);
        var c = Rng.Visual.InsideUnitCircle * spread;
        return Vector3.Normalize(new Vector3(c.X, 1f, c.Y));
    }
}
