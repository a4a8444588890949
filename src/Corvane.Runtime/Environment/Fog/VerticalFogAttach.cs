/*
 * Looks up the scene's VerticalFog once, at start, and passes the camera's pre-render and
 * post-render callbacks on to it.
 */
using System.Globalization;

namespace Corvane.Runtime.Environment.Fog;

/// <summary>Ties a camera to the scene's one vertical fog and tells the fog when the camera draws.</summary>
public sealed class VerticalFogAttach : Component
{
    private VerticalFog? verticalFog;

    protected override void OnStart()
    {
        var fogs = FindAll<VerticalFog>();
        if (fogs.Count > 1)
        {
            foreach (var fog in fogs)
                Log.Error(string.Format(CultureInfo.InvariantCulture, "Single VerticalFog Expected! Multi In{0}",
                    fog.SceneObject.Name), this);
            // With two or more fogs the field stays null, so neither render callback reaches any
            // of them.
            return;
        }

        verticalFog = fogs.Count == 1 ? fogs[0] : null;
    }

    protected override void OnPreRender()
    {
        // Tested on each render, since the fog found at start may be gone by now.
        if (verticalFog is { IsMissing: false } fog)
            fog.OnBeforeRender();
    }

    protected override void OnPostRender()
    {
        if (verticalFog is { IsMissing: false } fog)
            fog.OnAfterRender();
    }
}
