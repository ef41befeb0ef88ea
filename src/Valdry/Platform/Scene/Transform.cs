using System.Numerics;

namespace Valdry.Platform;

/// <summary>
/// Position, rotation and scale of a scene object relative to its parent. The world is left-handed:
/// x right, y up, z forward. World values are derived from the parents and kept until this transform or one of
/// its parents changes, so the many reads of a frame compute each one once.
/// </summary>
public sealed class Transform
{
    private readonly List<Transform> children = new();
    private Vector3 localPosition;
    private Quaternion localRotation = Quaternion.Identity;
    private Vector3 localScale = Vector3.One;
    private Matrix4x4 localToWorld;
    private Vector3 position;
    private Quaternion rotation = Quaternion.Identity;
    private Vector3 lossyScale = Vector3.One;

    // Every change takes the next tick of one clock shared by all transforms, and every kept world value the clock's
    // reading when it was computed: a value is good while no change of this transform or of its parents came later.
    // A change so costs nothing per descendant. The latest change along the parents is kept too, for as long as the
    // clock stands still: a drawn frame, which changes nothing, checks each part in one step instead of walking up
    // its parents again for every part. Each stamp is written after its value, so that the renderer's threads may
    // read, and fill, these caches at once while nothing changes.
    private static long clock;
    private long changedAt = Tick();
    private long latestChange;
    private long latestChangeAt = -1;
    private long localToWorldAt;
    private long positionAt;
    private long rotationAt;
    private long lossyScaleAt;

    internal Transform(SceneObject owner) => SceneObject = owner;

    public SceneObject SceneObject { get; }

    public Transform? Parent { get; private set; }

    public IReadOnlyList<Transform> Children => children;

    public int ChildCount => children.Count;

    public Transform GetChild(int index) => children[index];

    public Vector3 LocalPosition
    {
        get => localPosition;
        set
        {
            localPosition = value;
            MarkChanged();
        }
    }

    public Quaternion LocalRotation
    {
        get => localRotation;
        set
        {
            localRotation = Normalized(value);
            MarkChanged();
        }
    }

    /// <summary>
    /// As <see cref="LocalPosition"/>, for one of several changes made together: all take one tick of the clock,
    /// taken by the first into <paramref name="together"/> (0 until then). No world value of any transform may be
    /// read between the first of them and the last, or it would be kept as good through the later ones.
    /// </summary>
    internal void SetLocalPosition(Vector3 value, ref long together)
    {
        localPosition = value;
        MarkChanged(ref together);
    }

    /// <summary>As <see cref="LocalRotation"/>, one of several changes made together (see <see cref="SetLocalPosition"/>).</summary>
    internal void SetLocalRotation(Quaternion value, ref long together)
    {
        localRotation = Normalized(value);
        MarkChanged(ref together);
    }

    public Vector3 LocalScale
    {
        get => localScale;
        set
        {
            localScale = value;
            MarkChanged();
        }
    }

    public Vector3 Position
    {
        get
        {
            if (!IsFresh(Volatile.Read(ref positionAt)))
            {
                position = ComputePosition();
                Volatile.Write(ref positionAt, Now());
            }

            return position;
        }

        set => LocalPosition = Parent is null ? value : Parent.InverseTransformPoint(value);
    }

    public Quaternion Rotation
    {
        get
        {
            if (!IsFresh(Volatile.Read(ref rotationAt)))
            {
                rotation = ComputeRotation();
                Volatile.Write(ref rotationAt, Now());
            }

            return rotation;
        }

        set => LocalRotation = Parent is null ? value : Quaternion.Inverse(Parent.Rotation) * value;
    }

    /// <summary>World scale, ignoring any skew the parents' rotations would introduce.</summary>
    public Vector3 LossyScale
    {
        get
        {
            if (!IsFresh(Volatile.Read(ref lossyScaleAt)))
            {
                lossyScale = ComputeLossyScale();
                Volatile.Write(ref lossyScaleAt, Now());
            }

            return lossyScale;
        }
    }

    public Vector3 Forward => Vector3.Transform(Vector3.UnitZ, Rotation);

    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);

    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);

    /// <summary>Row-vector matrix from this object's local space to world space.</summary>
    public Matrix4x4 LocalToWorld
    {
        get
        {
            if (!IsFresh(Volatile.Read(ref localToWorldAt)))
            {
                localToWorld = ComputeLocalToWorld();
                Volatile.Write(ref localToWorldAt, Now());
            }

            return localToWorld;
        }
    }

    public Vector3 TransformPoint(Vector3 point)
    {
        var world = Vector3.Transform(point * localScale, localRotation) + localPosition;
        return Parent is null ? world : Parent.TransformPoint(world);
    }

    public Vector3 InverseTransformPoint(Vector3 point)
    {
        var local = Parent is null ? point : Parent.InverseTransformPoint(point);
        return SafeDivide(Vector3.Transform(local - localPosition, Quaternion.Inverse(localRotation)), localScale);
    }

    public Vector3 TransformDirection(Vector3 direction) => Vector3.Transform(direction, Rotation);

    public void SetPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        Position = position;
        Rotation = rotation;
    }

    /// <summary>Turns the object so that its forward axis points at <paramref name="target"/>.</summary>
    public void LookAt(Vector3 target) => LookAt(target, Vector3.UnitY);

    public void LookAt(Vector3 target, Vector3 worldUp)
    {
        var direction = target - Position;
        if (direction.LengthSquared() > 1e-10f)
        {
            Rotation = LookRotation(direction, worldUp);
        }
    }

    /// <summary>
    /// Moves the object under <paramref name="parent"/> (null: to the root). With
    /// <paramref name="worldPositionStays"/> the world position, rotation and scale are kept;
    /// otherwise the local values are kept.
    /// </summary>
    public void SetParent(Transform? parent, bool worldPositionStays = true)
    {
        if (parent == Parent)
        {
            return;
        }

        for (var ancestor = parent; ancestor is not null; ancestor = ancestor.Parent)
        {
            if (ancestor == this)
            {
                throw new InvalidOperationException("A transform cannot become its own descendant.");
            }
        }

        var worldPosition = Position;
        var worldRotation = Rotation;
        var worldScale = LossyScale;
        var wasActive = SceneObject.ActiveInHierarchy;

        Parent?.children.Remove(this);
        Parent = parent;
        parent?.children.Add(this);

        if (worldPositionStays)
        {
            Position = worldPosition;
            Rotation = worldRotation;
            localScale = parent is null ? worldScale : SafeDivide(worldScale, parent.LossyScale);
        }

        MarkChanged();

        SceneObject.OnParentChanged(wasActive);
    }

    /// <summary>The rotation that turns +z onto <paramref name="forward"/> and keeps +y as close to
    /// <paramref name="up"/> as it can.</summary>
    public static Quaternion LookRotation(Vector3 forward, Vector3 up)
    {
        var z = Vector3.Normalize(forward);
        var x = Vector3.Cross(up, z);
        if (x.LengthSquared() < 1e-12f)
        {
            // Looking straight along the up axis: any sideways axis will do.
            x = Vector3.Cross(Vector3.UnitX, z).LengthSquared() > 1e-12f ? Vector3.Cross(z, Vector3.UnitX) : Vector3.UnitX;
        }

        x = Vector3.Normalize(x);
        var y = Vector3.Cross(z, x);
        var basis = new Matrix4x4(
            x.X, x.Y, x.Z, 0f,
            y.X, y.Y, y.Z, 0f,
            z.X, z.Y, z.Z, 0f,
            0f, 0f, 0f, 1f);
        return Quaternion.Normalize(Quaternion.CreateFromRotationMatrix(basis));
    }

    /// <summary>A turn of <paramref name="degrees"/> about the vertical axis; positive turns +z toward +x.</summary>
    public static Quaternion Yaw(float degrees) =>
        Quaternion.CreateFromAxisAngle(Vector3.UnitY, degrees * (MathF.PI / 180f));

    /// <summary>A unit quaternion; a zero one (a default value) means no turn rather than NaN.</summary>
    private static Quaternion Normalized(Quaternion value) =>
        value.LengthSquared() < 1e-12f ? Quaternion.Identity : Quaternion.Normalize(value);

    internal void CopyLocalFrom(Transform other)
    {
        localPosition = other.localPosition;
        localRotation = other.localRotation;
        localScale = other.localScale;
        MarkChanged();
    }

    internal void DetachChild(Transform child) => children.Remove(child);

    private static long Tick() => Interlocked.Increment(ref clock);

    private static long Now() => Volatile.Read(ref clock);

    private bool IsFresh(long computedAt) => computedAt >= LatestChange();

    /// <summary>The latest change of this transform or of any of its parents.</summary>
    private long LatestChange()
    {
        var now = Now();
        if (Volatile.Read(ref latestChangeAt) != now)
        {
            latestChange = Parent is null ? changedAt : Math.Max(changedAt, Parent.LatestChange());
            Volatile.Write(ref latestChangeAt, now);
        }

        return latestChange;
    }

    private Vector3 ComputePosition() => Parent is null ? localPosition : Parent.TransformPoint(localPosition);

    private Quaternion ComputeRotation() => Parent is null ? localRotation : Parent.Rotation * localRotation;

    private Vector3 ComputeLossyScale() => Parent is null ? localScale : Parent.LossyScale * localScale;

    private Matrix4x4 ComputeLocalToWorld()
    {
        // Scale, then rotation, then translation, written out: the products of the three matrices are these
        // entries exactly, without two full multiplications per part of every body drawn.
        var local = Matrix4x4.CreateFromQuaternion(localRotation);
        local.M11 *= localScale.X;
        local.M12 *= localScale.X;
        local.M13 *= localScale.X;
        local.M21 *= localScale.Y;
        local.M22 *= localScale.Y;
        local.M23 *= localScale.Y;
        local.M31 *= localScale.Z;
        local.M32 *= localScale.Z;
        local.M33 *= localScale.Z;
        local.M41 = localPosition.X;
        local.M42 = localPosition.Y;
        local.M43 = localPosition.Z;
        return Parent is null ? local : local * Parent.LocalToWorld;
    }

    private void MarkChanged() => changedAt = Tick();

    // The clock is shared and atomic, so each tick costs: changes made together share one.
    private void MarkChanged(ref long together) => changedAt = together != 0 ? together : together = Tick();

    private static Vector3 SafeDivide(Vector3 value, Vector3 by) => new(
        by.X == 0f ? 0f : value.X / by.X,
        by.Y == 0f ? 0f : value.Y / by.Y,
        by.Z == 0f ? 0f : value.Z / by.Z);
}
