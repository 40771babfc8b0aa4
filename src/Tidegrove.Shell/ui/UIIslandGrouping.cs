using Tidegrove.Platform.Scene;

namespace Tidegrove.Shell.UI;

/// <summary>Tags an object with a group number, whose meaning the scripts that read it decide.</summary>
public class UIIslandGrouping : Behaviour
{
    public int GroupIndex;

    public int GetGroupIndex() => GroupIndex;

    public void SetGroupIndex(int index) => GroupIndex = index;
}
