using Tidegrove.Platform.Animation;
using Tidegrove.Platform.Scene;

namespace Tidegrove.Shell.UI;

/// <summary>Starts the default clip of the object's legacy animation each time the object is shown, unless it is
/// already playing. Main thread only.</summary>
public class UIAnimationPlay : Behaviour
{
    private LegacyAnimation? m_Animation;

    /// <inheritdoc />
    protected override void Awake() => m_Animation = GetComponent<LegacyAnimation>();

    /// <inheritdoc />
    protected override void OnEnable()
    {
        if (m_Animation is not null && SceneObject.IsAlive(m_Animation) && !m_Animation.IsPlaying)
        {
            m_Animation.Play();
        }
    }
}
