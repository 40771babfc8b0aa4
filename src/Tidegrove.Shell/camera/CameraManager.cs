namespace Tidegrove.Shell.CameraControl;

/// <summary>The touch-driven world camera; one per process. Main thread only.</summary>
public class CameraManager : BehaviourSingleton<CameraManager>
{
}
