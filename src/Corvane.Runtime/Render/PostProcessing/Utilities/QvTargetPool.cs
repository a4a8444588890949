using System.Globalization;
using Corvane.Engine.Graphics.Shaders;

namespace Corvane.Runtime.Render.PostProcessing.Utilities;

/// <summary>
/// Property ids for a layer's temporaries: id i names "_TargetPool" followed by i. The layer resets the pool each
/// frame, so the same few ids serve every frame.
/// </summary>
[Script("QvPostProcessing")]
public sealed class QvTargetPool
{
    private readonly List<int> m_Pool = [];
    private int m_Current;

    public QvTargetPool()
    {
        Get(0);
        m_Current = 1;
    }

    /// <summary>How many ids the pool has made.</summary>
    [Script] public int Count => m_Pool.Count;

    [Script] public int Get() => Get(m_Current++);

    [Script]
    public int Get(int i)
    {
        while (m_Pool.Count <= i)
            m_Pool.Add(ShaderProperty.ToId("_TargetPool" + m_Pool.Count.ToString(CultureInfo.InvariantCulture)));
        return m_Pool[i];
    }

    [Script] public void Reset() => m_Current = 0;
}
