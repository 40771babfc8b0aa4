using Tidegrove.Platform.Core;
using Tidegrove.Platform.UI;

namespace Tidegrove.Platform.Skeletal;

/// <summary>
/// A skeleton shown on a canvas: the skeleton's origin sits at the node's pivot, one skeleton unit is one canvas
/// unit, and each slot's attachment is drawn in draw order with its sprite placed by its bone. The drawn colour of a
/// slot is <see cref="Graphic.Color"/> times the skeleton's and the slot's colour. Each frame the animation state
/// advances by the game's frame time times <see cref="TimeScale"/> (its own time scale multiplies in as well) and
/// poses the skeleton from its setup pose; world transforms are computed after all updates, so that code moving a
/// bone in its own update is drawn. Main thread only.
/// </summary>
public sealed class SkeletonGraphic : Graphic
{
    private SkeletonData? m_SkeletonData;

    /// <summary>What to show; setting it builds a new skeleton and animation state (when the component is awake).</summary>
    public SkeletonData? SkeletonData
    {
        get => m_SkeletonData;
        set
        {
            m_SkeletonData = value;
            if (Awoken || Skeleton is not null)
            {
                Initialize(true);
            }
        }
    }

    /// <summary>Skin applied when the skeleton is built; null keeps the default skin.</summary>
    public string? InitialSkinName { get; set; }

    /// <summary>Animation played on track 0 when the skeleton is built; null plays none.</summary>
    public string? StartingAnimation { get; set; }

    public bool StartingLoop { get; set; } = true;

    /// <summary>Speed of this graphic's animation, apart from the animation state's own time scale.</summary>
    public float TimeScale { get; set; } = 1f;

    /// <summary>The posed skeleton; null until data is set and the component is awake.</summary>
    public Skeleton? Skeleton { get; private set; }

    /// <summary>The animation state posing <see cref="Skeleton"/>.</summary>
    public AnimationState? AnimationState { get; private set; }

    /// <summary>Builds the skeleton and animation state from <see cref="SkeletonData"/>; with
    /// <paramref name="overwrite"/> false, keeps ones already built.</summary>
    public void Initialize(bool overwrite)
    {
        if (Skeleton is not null && !overwrite)
        {
            return;
        }
        if (m_SkeletonData is not { } data)
        {
            Skeleton = null;
            AnimationState = null;
            return;
        }
        Skeleton = new Skeleton(data);
        AnimationState = new AnimationState(data);
        if (InitialSkinName is { } skin)
        {
            Skeleton.SetSkin(skin);
        }
        if (data.FindAnimation(StartingAnimation) is { } animation)
        {
            AnimationState.SetAnimation(0, animation, StartingLoop);
            AnimationState.Apply(Skeleton);
        }
        Skeleton.UpdateWorldTransform();
    }

    /// <inheritdoc />
    protected override void Awake() => Initialize(false);

    /// <inheritdoc />
    protected override void Update()
    {
        if (Skeleton is not { } skeleton || AnimationState is not { } state)
        {
            return;
        }
        state.Update(GameTime.DeltaTime * TimeScale);
        skeleton.SetToSetupPose();
        state.Apply(skeleton);
    }

    /// <inheritdoc />
    protected override void LateUpdate() => Skeleton?.UpdateWorldTransform();
}
