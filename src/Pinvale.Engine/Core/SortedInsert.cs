namespace Pinvale.Engine;

/// <summary>
/// Building a sorted list one item at a time, in a list kept from frame to frame (cameras by depth, canvases by sort
/// order, grids by depth in the hierarchy): no garbage, and items of equal key stay in the order they came.
/// </summary>
internal static class SortedInsert
{
    /// <summary>Inserts <paramref name="item"/> after every item whose key is not greater than its own.</summary>
    public static void Insert<T>(List<T> list, T item, Func<T, float> key)
    {
        float k = key(item);
        int at = list.Count;
        while (at > 0 && key(list[at - 1]) > k) at--;
        list.Insert(at, item);
    }
}
