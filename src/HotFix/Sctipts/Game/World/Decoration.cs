namespace HotFix.Sctipts.Game.World;

/// <summary>A tree, palm, bush or rock standing on ground cell (<paramref name="U"/>, <paramref name="V"/>); its
/// picture is "deco_" and its name in lower case.</summary>
public readonly record struct Decoration(int U, int V, DecorationKind Kind);
