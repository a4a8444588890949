using Corvane.Engine.Graphics.Materials;
using Corvane.Engine.Graphics.Meshes;
using Corvane.Engine.Graphics.Rendering;
using Corvane.Engine.Graphics.Shaders;
using Corvane.Runtime.World.Actors.Looks;

namespace Corvane.Runtime.Tests.World.Actors;

/// <summary>Actor models for the actor tests: quads under one object, each with its variants by quality.</summary>
internal static class ActorFixture
{
    public static Material Lit(Color color, string name) =>
        new(Shader.Find("Corvane/Lit")!) { Color = color, Name = name };

    /// <summary>A renderer item whose high, UI and low variants are named and coloured apart.</summary>
    public static ActorRender.RenderItem Item(MeshRenderer renderer, Material? extra = null, bool notCastShadow = false,
        Color? high = null, Color? low = null) => new()
        {
            renderer = renderer,
            highMaterial = Lit(high ?? Color.Red, "high"),
            uiMaterial = Lit(Color.White, "ui"),
            lowMaterial = Lit(low ?? Color.Green, "low"),
            effectMaterial1 = extra,
            notCastShadow = notCastShadow,
        };

    /// <summary>A quad at <paramref name="position"/> under <paramref name="actor"/>, drawn with a plain lit red.</summary>
    public static MeshRenderer Part(SceneObject actor, Vector3 position, string name = "Part")
    {
        var part = new SceneObject(name);
        part.Transform.SetParent(actor.Transform);
        part.Transform.Position = position;
        part.Add<MeshFilter>().SharedMesh = PrimitiveMeshes.Quad();
        var renderer = part.Add<MeshRenderer>();
        renderer.SharedMaterial = Lit(Color.Red, "authored");
        return renderer;
    }

    /// <summary>
    /// An actor render whose list is in place before it is created, as content gives it; the actor stays inactive
    /// until then.
    /// </summary>
    public static ActorRender Actor(params Func<SceneObject, ActorRender.RenderItem>[] items)
    {
        var actor = new SceneObject("Actor");
        actor.SetActive(false);
        var render = actor.Add<ActorRender>();
        render.SetRenderList([.. items.Select(item => item(actor))]);
        actor.SetActive(true);
        return render;
    }
}
