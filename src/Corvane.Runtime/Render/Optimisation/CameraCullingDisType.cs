namespace Corvane.Runtime.Render.Optimisation;

/// <summary>
/// The size class of a distance-culled scene object, and its index in the culling-distance table. The names are
/// nominal: the distances are the table's.
/// </summary>
[Script("Corvane")]
public enum CameraCullingDisType
{
    Cull30 = 0,
    Cull50 = 1,
    Cull70 = 2,
    Cull90 = 3,
    Cull120 = 4,
    Cull150 = 5,
    Cull180 = 6,
    Cull220 = 7,
    Cull260 = 8,
    Cull300 = 9,

    /// <summary>Listed, but never culled.</summary>
    CullNone = 10,

    /// <summary>Not cullable: never listed.</summary>
    MAX = 11,
}
