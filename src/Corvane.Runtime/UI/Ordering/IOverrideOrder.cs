namespace Corvane.Runtime.UI.Ordering;

/// <summary>A member of a panel's sorting-order group: a nested canvas, an effect or a 3D model inside the panel.</summary>
public interface IOverrideOrder
{
    /// <summary>The object whose place in the panel's hierarchy decides the member's turn; none once destroyed.</summary>
    SceneObject? GetTarget();

    /// <summary>
    /// Gives the member its sorting orders from <paramref name="order"/> on, never beyond <paramref name="maxOrder"/>,
    /// and reports in <paramref name="incOrder"/> how many it used beyond the first.
    /// </summary>
    void SetOverrideOrder(int order, int orderInterval, int maxOrder, ref int incOrder);
}
