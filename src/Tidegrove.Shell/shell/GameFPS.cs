using System.Globalization;
using Tidegrove.Platform.Core;
using Tidegrove.Platform.Scene;
using Tidegrove.Platform.UI;

namespace Tidegrove.Shell;

/// <summary>
/// Frame-rate overlay: a smoothed frame time (unscaled, so a paused game still shows its real rate) written each
/// frame into a label with the device's identifier. Main thread.
/// </summary>
public class GameFPS : Behaviour
{
    /// <summary>The label the overlay writes to.</summary>
    public Text? mText;

    /// <summary>The smoothed frame time in seconds, 0 at start.</summary>
    public float m_time;

    protected override void Update()
    {
        m_time += (GameTime.UnscaledDeltaTime - m_time) * 0.1f;
        if (IsAlive(mText))
        {
            mText.Content = string.Format(
                CultureInfo.InvariantCulture,
                "{0} FPS ({1}ms) \n # = {2}",
                (int)(1f / m_time),
                (int)(m_time * 1000f),
                GameApplication.DeviceUniqueIdentifier);
        }
    }
}
