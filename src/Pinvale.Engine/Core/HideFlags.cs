namespace Pinvale.Engine;

/// <summary>
/// Marks on objects and textures that the engine makes for itself (a mirror's hidden camera, its picture).
/// <see cref="HideInHierarchy"/> keeps an object out of lookups by name, tag and component (<see cref="Runtime.Find"/>,
/// <see cref="Runtime.FindWithTag"/>, <see cref="Runtime.FindComponent{T}"/>); its children are not hidden by it. This
/// engine saves no scenes, so the save flags only record the intent of whoever made the object.
/// </summary>
[Flags]
public enum HideFlags
{
    None = 0,
    HideInHierarchy = 1,
    HideInInspector = 2,
    DontSaveInEditor = 4,
    NotEditable = 8,
    DontSaveInBuild = 16,
    DontUnloadUnusedAsset = 32,
    /// <summary>Made at run time and never saved (52).</summary>
    DontSave = DontSaveInEditor | DontSaveInBuild | DontUnloadUnusedAsset,
    /// <summary>Hidden from lookups and never saved (61).</summary>
    HideAndDontSave = HideInHierarchy | DontSaveInEditor | NotEditable | DontSaveInBuild | DontUnloadUnusedAsset,
}

/// <summary>Hands out the process-wide instance identifiers of objects, components and textures.</summary>
static class InstanceIds
{
    static int last;

    /// <summary>The identifier held in <paramref name="slot"/>, given the next free one on first ask.</summary>
    public static int Get(ref int slot)
    {
        if (slot == 0) Interlocked.CompareExchange(ref slot, Interlocked.Increment(ref last), 0);
        return slot;
    }
}
