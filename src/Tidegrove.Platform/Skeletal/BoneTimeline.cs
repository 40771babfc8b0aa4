namespace Tidegrove.Platform.Skeletal;

/// <summary>
/// Keys of a bone's rotation (one value per key), translation or scale (x and y per key). Rotation blends the
/// short way round when mixed, so a mix from 350° to 10° turns 20°, not 340°.
/// </summary>
public sealed class BoneTimeline : Timeline
{
    private readonly float[] m_X;
    private readonly float[] m_Y;

    internal BoneTimeline(BoneTimelineKind kind, int boneIndex, float[] times, KeyCurve[] curves, float[] x, float[] y)
        : base(times, curves)
    {
        Kind = kind;
        BoneIndex = boneIndex;
        m_X = x;
        m_Y = y;
    }

    public BoneTimelineKind Kind { get; }

    public int BoneIndex { get; }

    /// <inheritdoc />
    public override void Apply(Skeleton skeleton, float time, float alpha)
    {
        var bone = skeleton.Bones[BoneIndex];
        var setup = bone.Data;
        var key = Sample(time, out var progress);
        var x = Value(m_X, key, progress);
        switch (Kind)
        {
            case BoneTimelineKind.Rotate:
                var target = setup.Rotation + x;
                var change = target - bone.Rotation;
                change -= 360f * MathF.Round(change / 360f);
                bone.Rotation = alpha >= 1f ? target : bone.Rotation + change * alpha;
                break;
            case BoneTimelineKind.Translate:
                var y = Value(m_Y, key, progress);
                bone.X += (setup.X + x - bone.X) * alpha;
                bone.Y += (setup.Y + y - bone.Y) * alpha;
                break;
            default:
                var sy = Value(m_Y, key, progress);
                bone.ScaleX += (setup.ScaleX * x - bone.ScaleX) * alpha;
                bone.ScaleY += (setup.ScaleY * sy - bone.ScaleY) * alpha;
                break;
        }
    }
}
