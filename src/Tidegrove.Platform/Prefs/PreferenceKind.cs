/*
 * Tells which type a stored preference holds; mismatched getters return defaults.
 */
namespace Tidegrove.Platform.Prefs;

internal enum PreferenceKind
{
    String,
    Int,
    Float,
}
