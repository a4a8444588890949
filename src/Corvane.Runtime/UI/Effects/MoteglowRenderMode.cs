namespace Corvane.Runtime.UI.Effects;

/// <summary>How a <see cref="Moteglow"/> shapes each particle.</summary>
[Script("Moteglow")]
public enum MoteglowRenderMode
{
    /// <summary>A quad facing the viewer, turned by the particle's rotation.</summary>
    Billboard = 0,

    /// <summary>A quad along the particle's velocity, longer the faster it goes.</summary>
    StreachedBillboard = 1,
}
