using System.Numerics;

namespace Pinvale.Engine;

/// <summary>How a track moves between two keys.</summary>
public enum KeyInterpolation
{
    /// <summary>Straight from one key to the next.</summary>
    Linear,
    /// <summary>Eased: a smooth curve through the keys that comes to rest at the first and last key.</summary>
    Smooth,
    /// <summary>Holds each key's value until the next key.</summary>
    Step,
}

/// <summary>
/// Keyframes of one property of one object below the animated root. <see cref="Path"/> "" is the root itself,
/// "Child/Grandchild" a descendant by names. Keys are kept sorted by time.
/// </summary>
public abstract class AnimationTrack
{
    protected AnimationTrack(string path) => Path = path ?? "";

    public string Path { get; }

    public KeyInterpolation Interpolation { get; set; } = KeyInterpolation.Linear;

    /// <summary>Time of the last key.</summary>
    public abstract float EndTime { get; }

    /// <summary>Makes the track eased (see <see cref="KeyInterpolation.Smooth"/>).</summary>
    public AnimationTrack Smooth()
    {
        Interpolation = KeyInterpolation.Smooth;
        return this;
    }

    /// <summary>Writes the value at <paramref name="time"/> into <paramref name="target"/>.</summary>
    internal abstract void Apply(SceneObject target, float time);

    /// <summary>What the track writes: tracks of two clips with the same key drive the same property and can be blended.</summary>
    internal abstract object PropertyKey { get; }

    /// <summary>Writes the blend of <paramref name="from"/> at <paramref name="fromTime"/> and this track at <paramref name="time"/>, <paramref name="weight"/> 1 being all this track.</summary>
    internal abstract void ApplyBlend(SceneObject target, AnimationTrack from, float fromTime, float time, float weight);

    // Finds the segment around time: index of the key before it and the 0..1 position inside, shaped by the interpolation.
    protected (int I, float U) Locate(float[] times, float time)
    {
        if (times.Length == 1 || time <= times[0]) return (0, 0);
        if (time >= times[^1]) return (times.Length - 2, 1);
        int i = Array.BinarySearch(times, time);
        if (i < 0) i = ~i - 1;
        i = Math.Clamp(i, 0, times.Length - 2);
        float span = times[i + 1] - times[i];
        float u = span > 0 ? (time - times[i]) / span : 1;
        return (i, Interpolation switch
        {
            KeyInterpolation.Step => u >= 1 ? 1 : 0,
            _ => u,
        });
    }
}

/// <summary>A track of values blended by <typeparamref name="T"/>'s own arithmetic.</summary>
public sealed class AnimationTrack<T> : AnimationTrack
{
    readonly float[] times;
    readonly T[] values;
    readonly Func<T, T, float, T> lerp;
    readonly Func<T, T, T, T, float, T>? spline;
    readonly Action<SceneObject, T> write;

    internal AnimationTrack(string path, (float Time, T Value)[] keys, Func<T, T, float, T> lerp, Func<T, T, T, T, float, T>? spline, Action<SceneObject, T> write)
        : base(path)
    {
        if (keys is null || keys.Length == 0) throw new ArgumentException($"A track of '{path}' needs at least one key.", nameof(keys));
        foreach (var k in keys)
            if (!float.IsFinite(k.Time) || k.Time < 0) throw new ArgumentException($"Key time {k.Time} of '{path}' is not a finite time of zero or more.", nameof(keys));
        var sorted = keys.OrderBy(k => k.Time).ToArray();
        times = sorted.Select(k => k.Time).ToArray();
        values = sorted.Select(k => k.Value).ToArray();
        this.lerp = lerp;
        this.spline = spline;
        this.write = write;
    }

    public override float EndTime => times[^1];

    public IReadOnlyList<(float Time, T Value)> Keys => times.Select((t, i) => (t, values[i])).ToArray();

    /// <summary>The track's value at <paramref name="time"/> (clamped to its keys).</summary>
    public T Evaluate(float time)
    {
        if (times.Length == 1) return values[0];
        var (i, u) = Locate(times, time);
        if (Interpolation == KeyInterpolation.Smooth)
        {
            if (spline != null)
            {
                // Catmull-Rom through the keys; at the first and last key the tangent is flat, so the motion eases in and out.
                T p0 = i > 0 ? values[i - 1] : values[i + 1];
                T p3 = i + 2 < values.Length ? values[i + 2] : values[i];
                return spline(p0, values[i], values[i + 1], p3, u);
            }
            u = u * u * (3 - 2 * u);
        }
        return lerp(values[i], values[i + 1], u);
    }

    internal override void Apply(SceneObject target, float time) => write(target, Evaluate(time));

    internal override object PropertyKey => write;

    internal override void ApplyBlend(SceneObject target, AnimationTrack from, float fromTime, float time, float weight)
    {
        if (from is AnimationTrack<T> f) write(target, lerp(f.Evaluate(fromTime), Evaluate(time), Math.Clamp(weight, 0f, 1f)));
        else Apply(target, time);
    }
}

/// <summary>
/// A named set of keyframe tracks (position, rotation, scale, active, colour, or any property through a setter)
/// sampled on an object tree. Time beyond <see cref="Length"/> wraps when <see cref="Loop"/> is set, else holds
/// the last pose. A clip may be shared by many animators.
/// </summary>
public sealed class AnimationClip
{
    readonly List<AnimationTrack> tracks = new();
    float? length;
    float lastKey; // the latest key of any track: animators read the length every frame

    public AnimationClip(string name, bool loop = false)
    {
        Name = name;
        Loop = loop;
    }

    public string Name { get; set; }

    public bool Loop { get; set; }

    /// <summary>Duration in seconds: the last key's time unless set. Never below 1/1000 s.</summary>
    public float Length
    {
        get => MathF.Max(length ?? lastKey, 0.001f);
        set => length = value;
    }

    public IReadOnlyList<AnimationTrack> Tracks => tracks;

    /// <summary>Local position keys of the object at <paramref name="path"/>.</summary>
    public AnimationTrack<Vector3> AddPosition(string path, params (float Time, Vector3 Value)[] keys) =>
        Add(new AnimationTrack<Vector3>(path, keys, Vector3.Lerp, CatmullRom, static (o, v) => o.Transform.LocalPosition = v));

    /// <summary>Local rotation keys as Euler angles in degrees, blended along the shortest arc between keys.</summary>
    public AnimationTrack<Quaternion> AddRotation(string path, params (float Time, Vector3 Euler)[] keys) =>
        Add(new AnimationTrack<Quaternion>(path, keys.Select(k => (k.Time, Transform.FromEuler(k.Euler))).ToArray(),
            Quaternion.Slerp, null, static (o, q) => o.Transform.LocalRotation = Quaternion.Normalize(q)));

    public AnimationTrack<Vector3> AddScale(string path, params (float Time, Vector3 Value)[] keys) =>
        Add(new AnimationTrack<Vector3>(path, keys, Vector3.Lerp, CatmullRom, static (o, v) => o.Transform.LocalScale = v));

    /// <summary>Shows and hides the object at <paramref name="path"/>: each key holds until the next.</summary>
    public AnimationTrack<bool> AddActive(string path, params (float Time, bool Value)[] keys)
    {
        var t = Add(new AnimationTrack<bool>(path, keys, static (a, b, u) => u >= 1 ? b : a, null, static (o, v) => o.SetActive(v)));
        t.Interpolation = KeyInterpolation.Step;
        return t;
    }

    /// <summary>Colour keys for the first <see cref="IColorTarget"/> component on the object (a renderer's material, a widget).</summary>
    public AnimationTrack<Color> AddColor(string path, params (float Time, Color Value)[] keys) =>
        Add(new AnimationTrack<Color>(path, keys, Color.Lerp, null, static (o, c) =>
        {
            if (o.GetComponent<IColorTarget>() is { } target) target.Color = c;
        }));

    /// <summary>Keys of any number, written through <paramref name="write"/> (a light's intensity, an image's fill amount...).</summary>
    public AnimationTrack<float> AddFloat(string path, Action<SceneObject, float> write, params (float Time, float Value)[] keys) =>
        Add(new AnimationTrack<float>(path, keys, static (a, b, u) => a + (b - a) * u, static (a, b, c, d, u) => CatmullRom(a, b, c, d, u), write));

    /// <summary>Keys of any vector, written through <paramref name="write"/> (a widget's anchored position...).</summary>
    public AnimationTrack<Vector3> AddVector(string path, Action<SceneObject, Vector3> write, params (float Time, Vector3 Value)[] keys) =>
        Add(new AnimationTrack<Vector3>(path, keys, Vector3.Lerp, CatmullRom, write));

    T Add<T>(T track) where T : AnimationTrack
    {
        tracks.Add(track);
        lastKey = MathF.Max(lastKey, track.EndTime);
        return track;
    }

    /// <summary>The clip time that <paramref name="time"/> seconds of playing reach (wrapped or clamped).</summary>
    public float WrapTime(float time)
    {
        float len = Length;
        if (time < 0) time = 0;
        if (Loop) return time % len;
        return MathF.Min(time, len);
    }

    /// <summary>
    /// Poses the tree under <paramref name="root"/> as the clip is at <paramref name="time"/> seconds. Tracks whose path
    /// names no object are skipped; <paramref name="missing"/>, when given, hears each such path.
    /// </summary>
    public void Sample(SceneObject root, float time, Action<string>? missing = null)
    {
        float t = WrapTime(time);
        foreach (var track in tracks)
        {
            var target = track.Path.Length == 0 ? root : root.FindChild(track.Path);
            if (target is null) { missing?.Invoke(track.Path); continue; }
            track.Apply(target, t);
        }
    }

    /// <summary>The object each track drives under <paramref name="root"/> (null where its path names none), in track order.</summary>
    internal SceneObject?[] FindTargets(SceneObject root)
    {
        var targets = new SceneObject?[tracks.Count];
        for (int i = 0; i < targets.Length; i++)
            targets[i] = tracks[i].Path.Length == 0 ? root : root.FindChild(tracks[i].Path);
        return targets;
    }

    /// <summary>The same as <see cref="Sample(SceneObject, float, Action{string})"/> with the tracks' objects already found (<see cref="FindTargets"/>, one per track).</summary>
    internal void Sample(SceneObject?[] targets, float time, Action<string>? missing)
    {
        float t = WrapTime(time);
        for (int i = 0; i < tracks.Count; i++)
        {
            if (targets[i] is not { } target) { missing?.Invoke(tracks[i].Path); continue; }
            tracks[i].Apply(target, t);
        }
    }

    /// <summary>
    /// Poses the tree part way from <paramref name="from"/> (at <paramref name="fromTime"/>) to this clip (at
    /// <paramref name="time"/>): <paramref name="weight"/> 0 is all <paramref name="from"/>, 1 all this clip. A property
    /// only one of the clips animates takes that clip's value.
    /// </summary>
    public void SampleBlend(SceneObject root, float time, AnimationClip? from, float fromTime, float weight, Action<string>? missing = null)
    {
        if (from is null || weight >= 1f) { Sample(root, time, missing); return; }
        float t = WrapTime(time), ft = from.WrapTime(fromTime);
        foreach (var source in from.tracks)
            if (!tracks.Any(x => x.Path == source.Path && x.PropertyKey == source.PropertyKey))
            {
                var target = source.Path.Length == 0 ? root : root.FindChild(source.Path);
                if (target != null) source.Apply(target, ft);
            }
        foreach (var track in tracks)
        {
            var target = track.Path.Length == 0 ? root : root.FindChild(track.Path);
            if (target is null) { missing?.Invoke(track.Path); continue; }
            var source = from.tracks.FirstOrDefault(x => x.Path == track.Path && x.PropertyKey == track.PropertyKey);
            if (source is null) track.Apply(target, t);
            else track.ApplyBlend(target, source, ft, t, weight);
        }
    }

    static Vector3 CatmullRom(Vector3 p0, Vector3 p1, Vector3 p2, Vector3 p3, float u) => new(
        CatmullRom(p0.X, p1.X, p2.X, p3.X, u), CatmullRom(p0.Y, p1.Y, p2.Y, p3.Y, u), CatmullRom(p0.Z, p1.Z, p2.Z, p3.Z, u));

    static float CatmullRom(float p0, float p1, float p2, float p3, float u)
    {
        float u2 = u * u, u3 = u2 * u;
        return 0.5f * (2 * p1 + (-p0 + p2) * u + (2 * p0 - 5 * p1 + 4 * p2 - p3) * u2 + (-p0 + 3 * p1 - 3 * p2 + p3) * u3);
    }

    public override string ToString() => $"AnimationClip '{Name}' ({Length:0.###} s{(Loop ? ", loop" : "")})";
}
