/*
 * Builds one skeleton file in memory and poses it two ways, through the skeletal runtime and
 * through PlainPose, to compare speed and results. Run reads the data, gives both sides the same
 * staggered start times, warms them up, checks the matrices, measures allocation over one pass,
 * times five rounds and checks the matrices again. Both sides keep their own playback clocks,
 * which only advance, so each PoseAll must be matched by a plain.Run of the same number of frames
 * before Verify compares them. Angle supplies the key values to the generated file and to
 * PlainPose alike.
 */
using System.Diagnostics;
using System.Globalization;
using System.Text;
using Tidegrove.Platform.Skeletal;

namespace Tidegrove.Bench;

/// <summary>
/// Posing 200 skeletons of 30 bones per frame (advance the animation state, reset to the setup pose, apply the
/// looping animation, compute world transforms) against a plain array loop that samples the same keys and computes
/// the same bone matrices. Checks that both give the same matrices and that steady posing allocates nothing.
/// </summary>
public static class SkeletonPoseBenchmark
{
    private const int Skeletons = 200;
    private const int BonesPerSkeleton = 30;
    private const int Keys = 4;
    private const float FrameTime = 1f / 60f;

    public static int Run(string[] args)
    {
        var frames = args.Length > 0 ? int.Parse(args[0], CultureInfo.InvariantCulture) : 600;
        var data = SkeletonJson.Read(BuildSkeletonFile());
        var skeletons = new Skeleton[Skeletons];
        var states = new AnimationState[Skeletons];
        for (var i = 0; i < Skeletons; i++)
        {
            skeletons[i] = new Skeleton(data);
            states[i] = new AnimationState(data);
            // The 0.01 s stagger spreads the skeletons over the animation, from 0 s to 1.99 s
            // against a length of 1.2 s, so one frame samples different key segments.
            // PlainPose.Times must get the same offsets below.
            states[i].SetAnimation(0, "sway", true).TrackTime = i * 0.01f;
        }
        var plain = new PlainPose(data);
        for (var i = 0; i < Skeletons; i++)
        {
            plain.Times[i] = i * 0.01f;
        }

        // A tenth of the frames (60 of the default 600) runs first, so that one-time work stays
        // out of the allocation count and the timings.
        PoseAll(skeletons, states, frames / 10);
        plain.Run(frames / 10);
        Verify(skeletons, plain);

        // The counter covers this thread only, and only the runtime's pass lies between the two
        // readings.
        var before = GC.GetAllocatedBytesForCurrentThread();
        PoseAll(skeletons, states, frames);
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        // Not timed: it brings the plain clocks level with the skeletons, which the pass above
        // moved on by the same number of frames.
        plain.Run(frames);

        // The fastest of five rounds is kept for each side, which drops rounds slowed by other
        // activity on the machine.
        var bestRuntime = double.MaxValue;
        var bestPlain = double.MaxValue;
        for (var round = 0; round < 5; round++)
        {
            var watch = Stopwatch.StartNew();
            PoseAll(skeletons, states, frames);
            bestRuntime = Math.Min(bestRuntime, watch.Elapsed.TotalSeconds);
            watch.Restart();
            plain.Run(frames);
            bestPlain = Math.Min(bestPlain, watch.Elapsed.TotalSeconds);
        }
        Verify(skeletons, plain);

        // Bones posed in one round: 600 frames give 3,600,000, so a best time of 0.036 s prints as
        // 10 ns/bone. The cast comes first so that the product cannot overflow an int.
        var bones = (double)frames * Skeletons * BonesPerSkeleton;
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"skeletons={Skeletons} bones={BonesPerSkeleton} frames={frames} runtime={bestRuntime * 1e9 / bones:0.0} ns/bone plain={bestPlain * 1e9 / bones:0.0} ns/bone allocated={allocated} B"));
        if (allocated != 0)
        {
            throw new InvalidOperationException("Steady posing allocated " + allocated + " bytes.");
        }
        return BenchReport.Ratio("skeleton-pose", bestRuntime / bestPlain, 3);
    }

    private static void PoseAll(Skeleton[] skeletons, AnimationState[] states, int frames)
    {
        for (var f = 0; f < frames; f++)
        {
            for (var i = 0; i < skeletons.Length; i++)
            {
                states[i].Update(FrameTime);
                // The reset comes before Apply so that each frame starts from the setup pose, as
                // PlainPose does when it adds the key angle to the setup rotation. World
                // transforms come last because they depend on the posed bones.
                skeletons[i].SetToSetupPose();
                states[i].Apply(skeletons[i]);
                skeletons[i].UpdateWorldTransform();
            }
        }
    }

    private static void Verify(Skeleton[] skeletons, PlainPose plain)
    {
        for (var i = 0; i < skeletons.Length; i++)
        {
            for (var b = 0; b < BonesPerSkeleton; b++)
            {
                var bone = skeletons[i].Bones[b];
                // Six floats per bone, skeleton after skeleton: skeleton 2, bone 3 starts at (2 *
                // 30 + 3) * 6 = 378. The list of actual values follows the same order.
                var at = (i * BonesPerSkeleton + b) * 6;
                var expected = plain.World.AsSpan(at, 6);
                ReadOnlySpan<float> actual = [bone.A, bone.B, bone.C, bone.D, bone.WorldX, bone.WorldY];
                for (var k = 0; k < 6; k++)
                {
                    // The tolerance is 0.01 plus 1% of the expected size: 0.01 around 0, 0.11
                    // around 10.
                    if (MathF.Abs(expected[k] - actual[k]) > 1e-2f * (1f + MathF.Abs(expected[k])))
                    {
                        throw new InvalidOperationException($"Skeleton {i} bone {b}: runtime {actual[k]} against plain {expected[k]}.");
                    }
                }
            }
        }
    }

    /// <summary>A tree of 30 bones (each bone's parent is the bone (index - 1) / 2) with a looping rotation of
    /// four linear keys per bone.</summary>
    private static string BuildSkeletonFile()
    {
        var text = new StringBuilder("{ \"name\": \"bench\", \"bones\": [ { \"name\": \"b0\" }");
        for (var b = 1; b < BonesPerSkeleton; b++)
        {
            // Bone 7 gets parent b3, x 5, y 1, rotation 9 and scaleX 1.3. A parent's number is
            // always below its child's, which the single pass in PlainPose.Run relies on.
            text.Append(CultureInfo.InvariantCulture, $", {{ \"name\": \"b{b}\", \"parent\": \"b{(b - 1) / 2}\", \"x\": {4 + b % 3}, \"y\": {b % 2}, \"rotation\": {b * 7 % 40}, \"scaleX\": {1 + b % 4 * 0.1f} }}");
        }
        text.Append(" ], \"animations\": { \"sway\": { \"bones\": {");
        for (var b = 0; b < BonesPerSkeleton; b++)
        {
            text.Append(CultureInfo.InvariantCulture, $"{(b == 0 ? "" : ",")} \"b{b}\": {{ \"rotate\": [");
            for (var k = 0; k < Keys; k++)
            {
                text.Append(CultureInfo.InvariantCulture, $"{(k == 0 ? "" : ",")} {{ \"time\": {k * 0.4f}, \"angle\": {Angle(b, k)} }}");
            }
            text.Append("] }");
        }
        text.Append(" } } } }");
        return text.ToString();
    }

    /// <summary>
    /// Degrees from -25 to 24, except the last key, which is 0 for every bone. Bone 2, key 1 gives
    /// 55 % 50 - 25 = -20.
    /// </summary>
    private static float Angle(int bone, int key) => key == Keys - 1 ? 0f : (bone * 13 + key * 29) % 50 - 25;

    /// <summary>The same pose computed over flat arrays: key search, linear blend, local matrix, parent product.</summary>
    private sealed class PlainPose
    {
        private readonly float[] m_SetupX = new float[BonesPerSkeleton];
        private readonly float[] m_SetupY = new float[BonesPerSkeleton];
        private readonly float[] m_SetupRotation = new float[BonesPerSkeleton];
        private readonly float[] m_SetupScaleX = new float[BonesPerSkeleton];
        private readonly float[] m_SetupScaleY = new float[BonesPerSkeleton];
        private readonly int[] m_Parent = new int[BonesPerSkeleton];
        private readonly float[] m_KeyTimes = new float[Keys];
        /// <summary>
        /// Keys of one bone lie side by side: bone * Keys + key.
        /// </summary>
        private readonly float[] m_KeyAngles = new float[BonesPerSkeleton * Keys];
        private readonly float m_Duration;

        public PlainPose(SkeletonData data)
        {
            for (var b = 0; b < BonesPerSkeleton; b++)
            {
                var bone = data.Bones[b];
                m_SetupX[b] = bone.X;
                m_SetupY[b] = bone.Y;
                m_SetupRotation[b] = bone.Rotation;
                m_SetupScaleX[b] = bone.ScaleX;
                m_SetupScaleY[b] = bone.ScaleY;
                // -1 marks a bone without a parent.
                m_Parent[b] = bone.Parent?.Index ?? -1;
                for (var k = 0; k < Keys; k++)
                {
                    // The number is taken from the bone's name ("b12" gives 12), so names must
                    // keep the form BuildSkeletonFile writes.
                    m_KeyAngles[b * Keys + k] = Angle(int.Parse(bone.Name.AsSpan(1), CultureInfo.InvariantCulture), k);
                }
            }
            for (var k = 0; k < Keys; k++)
            {
                m_KeyTimes[k] = k * 0.4f;
            }
            m_Duration = m_KeyTimes[^1];
        }

        /// <summary>
        /// Playback time per skeleton in seconds; it grows without wrapping, and Run reduces it to
        /// the animation's length.
        /// </summary>
        public float[] Times { get; } = new float[Skeletons];

        /// <summary>a, b, c, d, x, y of every bone of every skeleton.</summary>
        public float[] World { get; } = new float[Skeletons * BonesPerSkeleton * 6];

        public void Run(int frames)
        {
            for (var f = 0; f < frames; f++)
            {
                for (var s = 0; s < Skeletons; s++)
                {
                    // The clock moves before sampling, in the same order as PoseAll.
                    var time = Times[s] += FrameTime;
                    var t = time % m_Duration;
                    var key = 0;
                    // The search stops at Keys - 2 so that key + 1 stays a valid index. For t =
                    // 0.9 it passes 0.4 and 0.8 and ends at key 2, with progress (0.9 - 0.8) / 0.4
                    // = 0.25.
                    while (key < Keys - 2 && m_KeyTimes[key + 1] <= t)
                    {
                        key++;
                    }
                    var progress = (t - m_KeyTimes[key]) / (m_KeyTimes[key + 1] - m_KeyTimes[key]);
                    var world = World.AsSpan(s * BonesPerSkeleton * 6, BonesPerSkeleton * 6);
                    for (var b = 0; b < BonesPerSkeleton; b++)
                    {
                        var from = m_KeyAngles[b * Keys + key];
                        var rotation = m_SetupRotation[b] + from + (m_KeyAngles[b * Keys + key + 1] - from) * progress;
                        var (sin, cos) = MathF.SinCos(rotation * MathF.PI / 180f);
                        // The local matrix is rotation times scale: scale X multiplies the first
                        // column (la, lc), scale Y the second (lb, ld).
                        var la = cos * m_SetupScaleX[b];
                        var lb = -sin * m_SetupScaleY[b];
                        var lc = sin * m_SetupScaleX[b];
                        var ld = cos * m_SetupScaleY[b];
                        var o = b * 6;
                        var p = m_Parent[b];
                        if (p < 0)
                        {
                            world[o] = la;
                            world[o + 1] = lb;
                            world[o + 2] = lc;
                            world[o + 3] = ld;
                            world[o + 4] = m_SetupX[b];
                            world[o + 5] = m_SetupY[b];
                            continue;
                        }
                        // The parent's matrix was already written in this frame, since parents
                        // come first. The bone's setup offset is turned and scaled by that matrix,
                        // then moved by the parent's position; the animation only rotates, so the
                        // offset is constant.
                        var q = p * 6;
                        world[o] = world[q] * la + world[q + 1] * lc;
                        world[o + 1] = world[q] * lb + world[q + 1] * ld;
                        world[o + 2] = world[q + 2] * la + world[q + 3] * lc;
                        world[o + 3] = world[q + 2] * lb + world[q + 3] * ld;
                        world[o + 4] = world[q] * m_SetupX[b] + world[q + 1] * m_SetupY[b] + world[q + 4];
                        world[o + 5] = world[q + 2] * m_SetupX[b] + world[q + 3] * m_SetupY[b] + world[q + 5];
                    }
                }
            }
        }
    }
}
