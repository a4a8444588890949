namespace Corvane.Runtime.DevTools.Authoring;

/// <summary>
/// One cell of a scene grid: the heights of its four corners, relative to the grid object's world height. A tool's
/// own cell type derives from it and adds the tool's per-cell data.
/// </summary>
public abstract class AbstractSceneCell
{
    [Stored] private float heightLT;
    [Stored] private float heightRT;
    [Stored] private float heightLB;
    [Stored] private float heightRB;

    /// <summary>The corner at the low x and low z side.</summary>
    public float HeightLT { get => heightLT; set => heightLT = value; }

    /// <summary>The corner at the high x and low z side.</summary>
    public float HeightRT { get => heightRT; set => heightRT = value; }

    /// <summary>The corner at the low x and high z side.</summary>
    public float HeightLB { get => heightLB; set => heightLB = value; }

    /// <summary>The corner at the high x and high z side.</summary>
    public float HeightRB { get => heightRB; set => heightRB = value; }
}
