namespace Tidegrove.Screens.Gallery;

/// <summary>Finds the gallery's pages: one instance of every non-abstract <see cref="GalleryPage"/> of this assembly,
/// in tab order.</summary>
public static class GalleryPages
{
    public static IReadOnlyList<GalleryPage> Create() =>
        typeof(GalleryPage).Assembly.GetTypes()
            .Where(type => type.IsSubclassOf(typeof(GalleryPage)) && !type.IsAbstract && type.GetConstructor(Type.EmptyTypes) != null)
            .Select(type => (GalleryPage)Activator.CreateInstance(type)!)
            .OrderBy(page => page.Order)
            .ThenBy(page => page.Title, StringComparer.Ordinal)
            .ToList();
}
