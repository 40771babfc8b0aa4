namespace Tidegrove.Shell.Util;

/// <summary>A <see cref="PoolBase{T}"/> whose new elements are made with the parameterless constructor.</summary>
public class Pool<T> : PoolBase<T>
    where T : class, new()
{
    public Pool(Action<T>? actionOnGet = null, Action<T>? actionOnRelease = null, int limit = 0)
        : base(actionOnGet, actionOnRelease, limit)
    {
    }

    protected override T New() => new();
}
