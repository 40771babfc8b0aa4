namespace Tidegrove.Shell.UI;

/// <summary>Raised after the selection of a date picker changed.</summary>
public delegate void OnDateUpdate();
