using System.Numerics;

namespace Pinvale.Engine;

/// <summary>
/// Position, rotation and scale of a <see cref="SceneObject"/>, local to its parent. The world is
/// left-handed: +x right, +y up, +z forward. Euler angles are in degrees, applied z, then x, then y
/// (y is the heading, x the pitch: a positive pitch tips the forward axis down).
/// </summary>
public sealed class Transform
{
    readonly List<Transform> children = new();
    Transform? parent;

    internal Transform(SceneObject owner) => SceneObject = owner;

    public SceneObject SceneObject { get; }

    public Vector3 LocalPosition { get => localPosition; set => SetPlacing(ref localPosition, value); }

    public Quaternion LocalRotation { get => localRotation; set { localRotation = value; localVersion++; } }

    public Vector3 LocalScale { get => localScale; set => SetPlacing(ref localScale, value); }

    /// <summary>Set once the object has a <see cref="UiRect"/>: its local position and scale place widgets (the UI ignores rotation).</summary>
    internal bool PlacesWidgets;

    // The local position or scale: on a widget's object a change there moves widgets, so the UI hears of it.
    void SetPlacing(ref Vector3 field, Vector3 value)
    {
        if (PlacesWidgets && value != field) SceneObject.Runtime?.UiChanged();
        field = value;
        localVersion++;
    }

    Vector3 localPosition;
    Quaternion localRotation = Quaternion.Identity;
    Vector3 localScale = Vector3.One;

    // The world matrix is read many times a frame (culling, physics, the game) and most objects do not move: it is
    // kept with what it was made from, this transform's local pose and its parent's matrix (by that matrix's stamp,
    // which is new each time a matrix is made), and made again only when one of them changed.
    int localVersion;
    Matrix4x4 world;
    int worldLocalVersion = -1;
    Transform? worldParent;
    long worldParentStamp, worldStamp;
    static long stamps;

    /// <summary>The parent, or null for a root. Setting it keeps the world pose, as re-parenting in an editor does.</summary>
    public Transform? Parent
    {
        get => parent;
        set => SetParent(value, keepWorldPose: true);
    }

    public IReadOnlyList<Transform> Children => children;

    public int ChildCount => children.Count;

    public Transform GetChild(int index) => children[index];

    /// <summary>Re-parents this transform. With <paramref name="keepWorldPose"/> the world position and rotation stay.</summary>
    /// <exception cref="InvalidOperationException">The new parent is this transform or one of its descendants.</exception>
    public void SetParent(Transform? newParent, bool keepWorldPose = true)
    {
        if (newParent == parent) return;
        for (var p = newParent; p != null; p = p.parent)
            if (p == this) throw new InvalidOperationException($"'{SceneObject.Name}' cannot become a child of its own descendant.");
        Vector3 pos = Position;
        Quaternion rot = Rotation;
        Vector3 lossy = LossyScale;
        bool wasActive = SceneObject.ActiveInHierarchy;
        SceneObject.Runtime?.HierarchyChanged();
        parent?.children.Remove(this);
        parent = newParent;
        parent?.children.Add(this);
        localVersion++;
        parent?.SceneObject.Runtime?.HierarchyChanged();
        if (keepWorldPose)
        {
            Position = pos;
            Rotation = rot;
            if (parent != null)
            {
                Vector3 ps = parent.LossyScale;
                LocalScale = new Vector3(Div(lossy.X, ps.X), Div(lossy.Y, ps.Y), Div(lossy.Z, ps.Z));
            }
            else LocalScale = lossy;
        }
        SceneObject.OnParentChanged(wasActive);
    }

    static float Div(float a, float b) => MathF.Abs(b) < 1e-12f ? a : a / b;

    /// <summary>Local-to-world matrix (System.Numerics row-vector convention: v * M).</summary>
    public Matrix4x4 LocalToWorld
    {
        get
        {
            Matrix4x4 parentWorld = default;
            long parentStamp = 0;
            if (parent is not null)
            {
                parentWorld = parent.LocalToWorld;
                parentStamp = parent.worldStamp;
            }
            if (worldLocalVersion != localVersion || worldParent != parent || worldParentStamp != parentStamp)
            {
                var local = Matrix4x4.CreateScale(localScale) * Matrix4x4.CreateFromQuaternion(localRotation) * Matrix4x4.CreateTranslation(localPosition);
                world = parent is null ? local : local * parentWorld;
                worldLocalVersion = localVersion;
                worldParent = parent;
                worldParentStamp = parentStamp;
                worldStamp = Interlocked.Increment(ref stamps);
            }
            return world;
        }
    }

    /// <summary>
    /// A number that changes whenever the world pose changes (this transform's or a parent's local pose, or its
    /// parent): equal stamps mean the same <see cref="Position"/>, <see cref="Rotation"/> and <see cref="LossyScale"/>.
    /// </summary>
    internal long WorldStamp
    {
        get
        {
            _ = LocalToWorld;
            return worldStamp;
        }
    }

    public Matrix4x4 WorldToLocal => Matrix4x4.Invert(LocalToWorld, out var inv) ? inv : Matrix4x4.Identity;

    public Vector3 Position
    {
        get => parent is null ? LocalPosition : parent.TransformPoint(LocalPosition);
        set => LocalPosition = parent is null ? value : parent.InverseTransformPoint(value);
    }

    public Quaternion Rotation
    {
        get => parent is null ? LocalRotation : Quaternion.Normalize(parent.Rotation * LocalRotation);
        set => LocalRotation = parent is null ? value : Quaternion.Normalize(Quaternion.Inverse(parent.Rotation) * value);
    }

    /// <summary>World scale, ignoring any skew that rotated, non-uniformly scaled parents would give.</summary>
    public Vector3 LossyScale => parent is null ? LocalScale : LocalScale * parent.LossyScale;

    /// <summary>World rotation as Euler angles in degrees, each in 0..360.</summary>
    public Vector3 EulerAngles
    {
        get => ToEuler(Rotation);
        set => Rotation = FromEuler(value);
    }

    public Vector3 LocalEulerAngles
    {
        get => ToEuler(LocalRotation);
        set => LocalRotation = FromEuler(value);
    }

    public Vector3 Forward
    {
        get => Vector3.Transform(Vector3.UnitZ, Rotation);
        set => Rotation = LookRotation(value, Vector3.UnitY);
    }

    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);

    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);

    public Vector3 TransformPoint(Vector3 local) => Vector3.Transform(local, LocalToWorld);

    public Vector3 InverseTransformPoint(Vector3 world) => Vector3.Transform(world, WorldToLocal);

    public Vector3 TransformDirection(Vector3 local) => Vector3.Transform(local, Rotation);

    public Vector3 InverseTransformDirection(Vector3 world) => Vector3.Transform(world, Quaternion.Inverse(Rotation));

    public void Translate(Vector3 delta, bool inWorldSpace = false) =>
        Position += inWorldSpace ? delta : TransformDirection(delta);

    /// <summary>Rotates by Euler angles in degrees, about the local axes (or the world's).</summary>
    public void Rotate(Vector3 eulerDegrees, bool inWorldSpace = false)
    {
        var q = FromEuler(eulerDegrees);
        Rotation = inWorldSpace ? Quaternion.Normalize(q * Rotation) : Quaternion.Normalize(Rotation * q);
    }

    /// <summary>Turns the forward axis toward <paramref name="target"/>.</summary>
    public void LookAt(Vector3 target, Vector3? worldUp = null)
    {
        Vector3 dir = target - Position;
        if (dir.LengthSquared() > 1e-12f) Rotation = LookRotation(dir, worldUp ?? Vector3.UnitY);
    }

    /// <summary>The descendant at a path of names ("Panel/Button"; empty parts are skipped), the first child of each name, or null.</summary>
    public Transform? Find(string path)
    {
        // Animators look their tracks' objects up every frame of a cross-fade, and again after each change to the
        // hierarchy: walked over the text in place, no split parts.
        Transform current = this;
        var rest = path.AsSpan();
        while (rest.Length > 0)
        {
            int slash = rest.IndexOf('/');
            var part = slash < 0 ? rest : rest[..slash];
            rest = slash < 0 ? default : rest[(slash + 1)..];
            if (part.IsEmpty) continue;
            Transform? next = null;
            foreach (var c in current.children)
                if (part.SequenceEqual(c.SceneObject.Name)) { next = c; break; }
            if (next is null) return null;
            current = next;
        }
        return current;
    }

    /// <summary>Index among the parent's children.</summary>
    public int SiblingIndex => parent?.children.IndexOf(this) ?? 0;

    public void SetAsLastSibling()
    {
        if (parent is null) return;
        parent.children.Remove(this);
        parent.children.Add(this);
        SceneObject.Runtime?.HierarchyChanged();
    }

    /// <summary>The path of names from the root, "Canvas/Panel/Button".</summary>
    public string Path => parent is null ? SceneObject.Name : parent.Path + "/" + SceneObject.Name;

    public Transform Root => parent is null ? this : parent.Root;

    public bool IsChildOf(Transform other)
    {
        for (var p = this; p != null; p = p.parent) if (p == other) return true;
        return false;
    }

    // ---- rotation helpers -------------------------------------------------------------------------

    const float Deg = 180f / MathF.PI;

    /// <summary>The rotation of Euler angles in degrees (z first, then x, then y).</summary>
    public static Quaternion FromEuler(Vector3 deg) =>
        Quaternion.CreateFromYawPitchRoll(deg.Y / Deg, deg.X / Deg, deg.Z / Deg);

    public static Quaternion FromEuler(float x, float y, float z) => FromEuler(new Vector3(x, y, z));

    /// <summary>Euler angles in degrees (each 0..360) of a rotation, the inverse of <see cref="FromEuler(Vector3)"/>.</summary>
    public static Vector3 ToEuler(Quaternion q)
    {
        q = Quaternion.Normalize(q);
        // Rotation matrix terms for yaw (Y), pitch (X), roll (Z) applied roll→pitch→yaw.
        float sinPitch = 2f * (q.W * q.X - q.Y * q.Z);
        float pitch, yaw, roll;
        if (MathF.Abs(sinPitch) >= 0.99999f)
        {
            pitch = MathF.CopySign(MathF.PI / 2, sinPitch);
            yaw = MathF.Atan2(-2f * (q.X * q.Z - q.W * q.Y), 1f - 2f * (q.Y * q.Y + q.Z * q.Z));
            roll = 0f;
        }
        else
        {
            pitch = MathF.Asin(sinPitch);
            yaw = MathF.Atan2(2f * (q.X * q.Z + q.W * q.Y), 1f - 2f * (q.X * q.X + q.Y * q.Y));
            roll = MathF.Atan2(2f * (q.X * q.Y + q.W * q.Z), 1f - 2f * (q.X * q.X + q.Z * q.Z));
        }
        return new Vector3(Wrap(pitch * Deg), Wrap(yaw * Deg), Wrap(roll * Deg));
    }

    static float Wrap(float deg)
    {
        deg %= 360f;
        if (deg < 0) deg += 360f;
        return deg >= 359.9995f ? 0f : deg;
    }

    /// <summary>The rotation whose forward axis is <paramref name="forward"/> and whose up axis leans to <paramref name="up"/>.</summary>
    public static Quaternion LookRotation(Vector3 forward, Vector3 up)
    {
        forward = Vector3.Normalize(forward);
        Vector3 right = Vector3.Cross(up, forward);
        if (right.LengthSquared() < 1e-10f) right = Vector3.Cross(Vector3.UnitZ, forward);
        if (right.LengthSquared() < 1e-10f) right = Vector3.UnitX;
        right = Vector3.Normalize(right);
        Vector3 newUp = Vector3.Cross(forward, right);
        // Rows are the images of the local axes x, y, z.
        var m = new Matrix4x4(
            right.X, right.Y, right.Z, 0,
            newUp.X, newUp.Y, newUp.Z, 0,
            forward.X, forward.Y, forward.Z, 0,
            0, 0, 0, 1);
        return Quaternion.Normalize(Quaternion.CreateFromRotationMatrix(m));
    }
}
