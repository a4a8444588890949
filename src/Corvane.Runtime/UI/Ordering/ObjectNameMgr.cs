using Corvane.Runtime.Core.Singletons;

namespace Corvane.Runtime.UI.Ordering;

/// <summary>
/// A cache of object names by instance id, so that reading an object's name again makes no new text. It holds 8,192
/// names; once full it forgets every id and fills its slots again from the first.
/// </summary>
[Script("Corvane")]
public sealed class ObjectNameMgr : Singleton<ObjectNameMgr>
{
    public const int MaxSlotSize = 8192;

    private readonly Dictionary<int, int> slotIndexDic = new(MaxSlotSize);
    private readonly string[] nameSlots = new string[MaxSlotSize];
    private int curSlotIndex;

    [Script] public static new ObjectNameMgr Instance => Singleton<ObjectNameMgr>.Instance;

    /// <summary>The object's name, from the cache when its id is known.</summary>
    [Script]
    public string GetObjectName(EngineObject obj)
    {
        if (slotIndexDic.TryGetValue(obj.Id, out var slot))
            return nameSlots[slot];
        slot = curSlotIndex;
        slotIndexDic[obj.Id] = slot;
        var name = obj.Name;
        nameSlots[slot] = name;
        if (++curSlotIndex >= MaxSlotSize)
        {
            slotIndexDic.Clear();
            curSlotIndex = 0;
        }

        return name;
    }

    /// <summary>Renames the object, keeping the cache in step.</summary>
    [Script]
    public void SetObjectName(EngineObject obj, string name)
    {
        if (slotIndexDic.TryGetValue(obj.Id, out var slot))
            nameSlots[slot] = name;
        obj.Name = name;
    }
}
