using System.Numerics;

namespace Pinvale.Engine;

/// <summary>Where new particles start and which way they fly.</summary>
public enum ParticleShape
{
    /// <summary>From the object's position, in every direction.</summary>
    Sphere,
    /// <summary>From a disc of <see cref="ParticleSystem.ShapeRadius"/> around the object's up axis, within <see cref="ParticleSystem.ConeAngle"/> of it.</summary>
    Cone,
}

/// <summary>One live particle (positions in world space, or the object's space when <see cref="ParticleSystem.WorldSpace"/> is off).</summary>
public struct Particle
{
    public Vector3 Position;
    public Vector3 Velocity;
    public float Age;
    public float Lifetime;

    /// <summary>0 when born, 1 when it dies.</summary>
    public readonly float Life => Lifetime > 0 ? Math.Clamp(Age / Lifetime, 0f, 1f) : 1f;
}

/// <summary>
/// Small glowing bits (sparks, dust, confetti) emitted from the object and moved in game time (a time scale of 0
/// freezes them). They are drawn by the object's <see cref="MeshRenderer"/>, whose mesh the system rebuilds before
/// each camera draws: one camera-facing square per particle, tinted by vertex colour, visible from both sides.
/// Give the renderer an additive or transparent material, typically with <see cref="Texture2D.SoftDot"/>.
/// Playing starts when the system becomes live (<see cref="PlayOnEnable"/>); hiding the object clears it.
/// </summary>
public sealed class ParticleSystem : Component
{
    [NotCloned] List<Particle>? particles;
    [NotCloned] Random? random;
    [NotCloned] Mesh? mesh;
    [NotCloned] bool playing, emitting;
    [NotCloned] float playTime, emitDebt;

    /// <summary>Particles made per second while emitting.</summary>
    public float EmissionRate { get; set; } = 20f;
    /// <summary>Particles made at once each time the system starts playing.</summary>
    public int Burst { get; set; }
    /// <summary>Seconds a particle lives, varied by <see cref="Randomness"/>.</summary>
    public float Lifetime { get; set; } = 1f;
    /// <summary>Speed at birth in units per second, varied by <see cref="Randomness"/>.</summary>
    public float Speed { get; set; } = 2f;
    /// <summary>How much lifetime and speed vary between particles, 0 (not at all) to 1 (from zero to double).</summary>
    public float Randomness { get; set; } = 0.3f;
    /// <summary>Width of a particle at birth, in world units.</summary>
    public float StartSize { get; set; } = 0.2f;
    /// <summary>Width of a particle when it dies.</summary>
    public float EndSize { get; set; } = 0.05f;
    public Color StartColor { get; set; } = Color.White;
    /// <summary>Colour when it dies; a clear end fades particles out.</summary>
    public Color EndColor { get; set; } = Color.White.WithAlpha(0);
    /// <summary>Acceleration in world units per second², e.g. (0, −9.8, 0) for falling sparks.</summary>
    public Vector3 Gravity { get; set; }
    /// <summary>Fraction of its speed a particle loses per second (0 keeps it).</summary>
    public float Drag { get; set; }
    public ParticleShape Shape { get; set; } = ParticleShape.Cone;
    /// <summary>Half-angle of the cone in degrees.</summary>
    public float ConeAngle { get; set; } = 25f;
    /// <summary>Radius of the disc particles start from (cone shape).</summary>
    public float ShapeRadius { get; set; }
    /// <summary>At most this many particles live at once; the oldest make way.</summary>
    public int MaxParticles { get; set; } = 300;
    /// <summary>Seconds of emission before a non-looping system stops emitting.</summary>
    public float Duration { get; set; } = 5f;
    public bool Loop { get; set; } = true;
    public bool PlayOnEnable { get; set; } = true;
    /// <summary>Particles stay where they were born when the object moves (a trail) rather than move with it.</summary>
    public bool WorldSpace { get; set; } = true;
    /// <summary>Seed of the particles' randomness (the same seed and scene give the same particles).</summary>
    public int Seed { get; set; } = 1;

    /// <summary>Whether it emits, or has particles left from emitting.</summary>
    public bool IsPlaying => playing && (emitting || ParticleCount > 0);

    /// <summary>Whether new particles are being made.</summary>
    public bool IsEmitting => playing && emitting;

    public int ParticleCount => particles?.Count ?? 0;

    /// <summary>The live particles, oldest first.</summary>
    public IReadOnlyList<Particle> Particles => (IReadOnlyList<Particle>?)particles ?? [];

    /// <summary>Starts emitting from the beginning of <see cref="Duration"/> (with the <see cref="Burst"/>); particles alive stay.</summary>
    public void Play()
    {
        playing = emitting = true;
        playTime = 0;
        emitDebt = 0;
        if (Burst > 0) Emit(Burst);
    }

    /// <summary>Stops emitting; the particles alive live out their time unless <paramref name="clear"/>.</summary>
    public void Stop(bool clear = false)
    {
        emitting = false;
        if (clear) Clear();
    }

    /// <summary>Removes every particle at once.</summary>
    public void Clear()
    {
        particles?.Clear();
        if (mesh != null) Rebuild(Array.Empty<Particle>(), Vector3.UnitX, Vector3.UnitY);
    }

    /// <summary>Makes <paramref name="count"/> particles now, whether or not the system plays.</summary>
    public void Emit(int count)
    {
        playing = true;
        for (int i = 0; i < count; i++) Spawn();
    }

    protected internal override void OnEnable()
    {
        if (PlayOnEnable) Play();
    }

    protected internal override void OnDisable()
    {
        playing = emitting = false;
        Clear();
    }

    void Spawn()
    {
        particles ??= new();
        random ??= new Random(Seed);
        if (MaxParticles <= 0) return;
        while (particles.Count >= MaxParticles) particles.RemoveAt(0);
        float spread = Math.Clamp(Randomness, 0f, 1f);
        float Vary() => 1f + spread * (float)(random.NextDouble() * 2 - 1);

        Vector3 dir, offset = Vector3.Zero;
        if (Shape == ParticleShape.Sphere) dir = RandomUnit();
        else
        {
            // Uniform over the cone's cap around +y, then a point on the start disc.
            float cosMax = MathF.Cos(Math.Clamp(ConeAngle, 0f, 180f) * MathF.PI / 180f);
            float cos = 1 - (float)random.NextDouble() * (1 - cosMax);
            float sin = MathF.Sqrt(MathF.Max(0, 1 - cos * cos));
            float a = (float)random.NextDouble() * MathF.Tau;
            dir = new Vector3(sin * MathF.Cos(a), cos, sin * MathF.Sin(a));
            if (ShapeRadius > 0)
            {
                float r = ShapeRadius * MathF.Sqrt((float)random.NextDouble());
                float b = (float)random.NextDouble() * MathF.Tau;
                offset = new Vector3(r * MathF.Cos(b), 0, r * MathF.Sin(b));
            }
        }
        var p = new Particle { Lifetime = MathF.Max(0.01f, Lifetime * Vary()), Velocity = dir * Speed * Vary(), Position = offset };
        if (WorldSpace)
        {
            p.Position = Transform.TransformPoint(offset);
            p.Velocity = Transform.TransformDirection(p.Velocity);
        }
        particles.Add(p);
    }

    Vector3 RandomUnit()
    {
        float y = (float)random!.NextDouble() * 2 - 1;
        float a = (float)random.NextDouble() * MathF.Tau;
        float r = MathF.Sqrt(MathF.Max(0, 1 - y * y));
        return new Vector3(r * MathF.Cos(a), y, r * MathF.Sin(a));
    }

    /// <summary>Moves the particles on by <paramref name="dt"/> seconds of game time and emits new ones.</summary>
    internal void Advance(float dt)
    {
        if (dt <= 0 || !playing) return;
        if (particles is { Count: > 0 })
        {
            var g = WorldSpace ? Gravity : Transform.InverseTransformDirection(Gravity);
            float keep = MathF.Max(0f, 1f - Drag * dt);
            for (int i = particles.Count - 1; i >= 0; i--)
            {
                var p = particles[i];
                p.Age += dt;
                if (p.Age >= p.Lifetime) { particles.RemoveAt(i); continue; }
                p.Velocity = (p.Velocity + g * dt) * keep;
                p.Position += p.Velocity * dt;
                particles[i] = p;
            }
        }
        if (!emitting) return;
        playTime += dt;
        if (!Loop && playTime >= Duration) { emitting = false; return; }
        emitDebt += MathF.Max(0, EmissionRate) * dt;
        int n = (int)emitDebt;
        emitDebt -= n;
        for (int i = 0; i < n; i++) Spawn();
    }

    /// <summary>Rebuilds the renderer's mesh so every particle faces <paramref name="camera"/>.</summary>
    internal void PrepareFor(Camera camera)
    {
        if (GetComponent<MeshRenderer>() is not { } renderer) return;
        mesh ??= new Mesh($"{Name} particles");
        if (!ReferenceEquals(renderer.Mesh, mesh)) renderer.Mesh = mesh;
        var toWorld = camera.CameraToWorldMatrix;
        var right = Vector3.Normalize(new Vector3(toWorld.M11, toWorld.M12, toWorld.M13));
        var up = Vector3.Normalize(new Vector3(toWorld.M21, toWorld.M22, toWorld.M23));
        Rebuild(Particles, right, up);
    }

    void Rebuild(IReadOnlyList<Particle> list, Vector3 right, Vector3 up)
    {
        int n = list.Count;
        var v = new Vector3[n * 4];
        var nrm = new Vector3[n * 4];
        var uv = new Vector2[n * 4];
        var col = new Color[n * 4];
        var tri = new int[n * 12];
        // The mesh is drawn at the object's pose: bring world-space particles and the camera's axes into its space.
        var toLocal = Transform.WorldToLocal;
        if (WorldSpace)
        {
            right = Vector3.TransformNormal(right, toLocal);
            up = Vector3.TransformNormal(up, toLocal);
        }
        else
        {
            var rot = Quaternion.Inverse(Transform.Rotation);
            right = Vector3.Transform(right, rot);
            up = Vector3.Transform(up, rot);
        }
        var facing = Vector3.Cross(up, right);
        facing = facing.LengthSquared() > 1e-12f ? Vector3.Normalize(facing) : Vector3.UnitZ;
        for (int i = 0; i < n; i++)
        {
            var p = list[i];
            float life = p.Life;
            float half = (StartSize + (EndSize - StartSize) * life) / 2;
            var c = Color.Lerp(StartColor, EndColor, life);
            var at = WorldSpace ? Vector3.Transform(p.Position, toLocal) : p.Position;
            var r = right * half;
            var u = up * half;
            int o = i * 4;
            v[o] = at - r - u; v[o + 1] = at - r + u; v[o + 2] = at + r + u; v[o + 3] = at + r - u;
            uv[o] = new(0, 0); uv[o + 1] = new(0, 1); uv[o + 2] = new(1, 1); uv[o + 3] = new(1, 0);
            for (int k = 0; k < 4; k++) { nrm[o + k] = facing; col[o + k] = c; }
            int t = i * 12;
            // Both windings, so the square shows whichever way culling runs (mirrored views included).
            tri[t] = o; tri[t + 1] = o + 1; tri[t + 2] = o + 2;
            tri[t + 3] = o; tri[t + 4] = o + 2; tri[t + 5] = o + 3;
            tri[t + 6] = o; tri[t + 7] = o + 2; tri[t + 8] = o + 1;
            tri[t + 9] = o; tri[t + 10] = o + 3; tri[t + 11] = o + 2;
        }
        var m = mesh!;
        m.Triangles = [];
        m.Vertices = v;
        m.Normals = nrm;
        m.UV = uv;
        m.Colors = col;
        m.Triangles = tri;
    }
}
