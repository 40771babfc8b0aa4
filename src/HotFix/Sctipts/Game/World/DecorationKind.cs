/*
 * Kinds of decoration whose names select pictures: Tree gives "deco_tree", so renaming breaks the
 * lookup.
 */
namespace HotFix.Sctipts.Game.World;

public enum DecorationKind
{
    Tree,
    Pine,
    Bush,
    Palm,
    Rock,
}
