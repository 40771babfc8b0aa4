namespace Tidegrove.Shell.UI;

/// <summary>
/// The base of the data elements a <see cref="UIBindArrayLoop"/> shows. Script classes derive from it; the list
/// keeps the elements and hands them back to the bind callback unread.
/// </summary>
public class UIBindArrayLoopModel
{
}
