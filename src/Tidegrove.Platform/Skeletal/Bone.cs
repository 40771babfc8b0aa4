using System.Numerics;

namespace Tidegrove.Platform.Skeletal;

/// <summary>
/// A posed bone: its local transform (set by animations, or by code) and the world transform
/// <see cref="Skeleton.UpdateWorldTransform"/> computes from it. The local transform applies scale first, then
/// rotation, then translation; the world transform is the parent's world transform applied to that. Main thread.
/// </summary>
public sealed class Bone
{
    private const float DegreesToRadians = MathF.PI / 180f;

    internal Bone(BoneData data, Bone? parent)
    {
        Data = data;
        Parent = parent;
        SetToSetupPose();
    }

    public BoneData Data { get; }

    public Bone? Parent { get; }

    public float X { get; set; }

    public float Y { get; set; }

    /// <summary>Degrees, counter-clockwise.</summary>
    public float Rotation { get; set; }

    public float ScaleX { get; set; }

    public float ScaleY { get; set; }

    /// <summary>The world matrix's first row: world x of the bone's unit x and unit y axes.</summary>
    public float A { get; private set; }

    /// <inheritdoc cref="A"/>
    public float B { get; private set; }

    /// <summary>The world matrix's second row: world y of the bone's unit x and unit y axes.</summary>
    public float C { get; private set; }

    /// <inheritdoc cref="C"/>
    public float D { get; private set; }

    /// <summary>World position of the bone's origin.</summary>
    public float WorldX { get; private set; }

    /// <inheritdoc cref="WorldX"/>
    public float WorldY { get; private set; }

    /// <summary>World angle of the bone's x axis, in degrees.</summary>
    public float WorldRotation => MathF.Atan2(C, A) / DegreesToRadians;

    /// <summary>World length of the bone's unit x axis.</summary>
    public float WorldScaleX => MathF.Sqrt(A * A + C * C);

    /// <summary>World length of the bone's unit y axis.</summary>
    public float WorldScaleY => MathF.Sqrt(B * B + D * D);

    /// <summary>Maps a point of the bone's space to skeleton space, by the last computed world transform.</summary>
    public Vector2 LocalToWorld(Vector2 local) => new(A * local.X + B * local.Y + WorldX, C * local.X + D * local.Y + WorldY);

    /// <summary>Puts the local transform back to the setup pose.</summary>
    public void SetToSetupPose()
    {
        X = Data.X;
        Y = Data.Y;
        Rotation = Data.Rotation;
        ScaleX = Data.ScaleX;
        ScaleY = Data.ScaleY;
    }

    /// <summary>Computes the world transform from the local one and the parent's world transform (already
    /// computed this frame) or, for a root, the skeleton's placement.</summary>
    internal void UpdateWorldTransform(float skeletonX, float skeletonY, float skeletonScaleX, float skeletonScaleY)
    {
        var (sin, cos) = MathF.SinCos(Rotation * DegreesToRadians);
        var la = cos * ScaleX;
        var lb = -sin * ScaleY;
        var lc = sin * ScaleX;
        var ld = cos * ScaleY;
        if (Parent is not { } parent)
        {
            A = la * skeletonScaleX;
            B = lb * skeletonScaleX;
            C = lc * skeletonScaleY;
            D = ld * skeletonScaleY;
            WorldX = X * skeletonScaleX + skeletonX;
            WorldY = Y * skeletonScaleY + skeletonY;
            return;
        }
        var pa = parent.A;
        var pb = parent.B;
        var pc = parent.C;
        var pd = parent.D;
        A = pa * la + pb * lc;
        B = pa * lb + pb * ld;
        C = pc * la + pd * lc;
        D = pc * lb + pd * ld;
        WorldX = pa * X + pb * Y + parent.WorldX;
        WorldY = pc * X + pd * Y + parent.WorldY;
    }
}
