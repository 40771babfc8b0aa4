namespace HotFix.Sctipts;

/// <summary>Entry class of the hot-update scripts.</summary>
public class Main
{
}
