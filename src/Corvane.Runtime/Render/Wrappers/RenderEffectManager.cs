/*
 * Lets a subclass change the shader keywords and property block of each wrapper just before its
 * materials are assigned. CorvaneRenderer.Apply calls SetupRenderer on the registered managers in
 * the order they were made, passing the same keywords and block by reference, so each sees what
 * earlier ones left. A call runs the start hook, the static effects that apply, the dynamic ones,
 * then the end hook. Effects join and leave the two lists as they are enabled and disabled, and
 * keep the node that removal needs.
 */
using Corvane.Engine.Graphics.Materials;
using Corvane.Runtime.Render.Materials;

namespace Corvane.Runtime.Render.Wrappers;

/// <summary>
/// A hook through which render effects adjust every wrapper's keywords and block before it draws. A manager joins
/// the wrappers' list when it is made and leaves it when disposed. Effects of static wrappers are looked up once.
/// </summary>
public abstract class RenderEffectManager : IDisposable
{
    private readonly LinkedList<RenderEffect> staticEffects = new();
    private readonly LinkedList<RenderEffect> dynamicEffects = new();
    private readonly Dictionary<CorvaneRenderer, RenderEffect[]> staticCache = [];
    private readonly List<RenderEffect> cacheList = [];
    private LinkedListNode<RenderEffectManager>? registerNode;

    protected RenderEffectManager() => registerNode = CorvaneRenderer.RegisterEffectManager(this);

    /// <summary>Runs the effects that apply to <paramref name="renderer"/>, in order, on this draw's keywords and block.</summary>
    public void SetupRenderer(CorvaneRenderer renderer, ref ShaderKeywords keywords, ref MaterialPropertyBlock? propertyBlock)
    {
        // Apply passes a per-draw copy of the keywords but the wrapper's own block field, so
        // keyword changes end with the draw while block changes, or a new block, carry over to
        // later ones.
        SetupRendererStart(renderer, ref keywords, ref propertyBlock);
        if (renderer.IsStatic)
        {
            if (staticCache.TryGetValue(renderer, out var known))
            {
                foreach (var effect in known)
                {
                    // The cache narrows the candidates only; each is still asked on every draw, so
                    // it can sit one out.
                    if (effect.IsTakeEffect(renderer))
                        SetupRendererEffect(renderer, effect, ref keywords, ref propertyBlock);
                }
            }
            else
            {
                cacheList.Clear();
                foreach (var effect in staticEffects)
                {
                    if (!effect.IsTakeEffect(renderer))
                        continue;
                    SetupRendererEffect(renderer, effect, ref keywords, ref propertyBlock);
                    cacheList.Add(effect);
                }

                // Copied because cacheList is cleared for the next wrapper. If only the first and
                // third of three effects apply, those two are stored; an empty array also counts
                // as a hit.
                staticCache[renderer] = [.. cacheList];
            }
        }
        else
        {
            foreach (var effect in staticEffects)
            {
                if (effect.IsTakeEffect(renderer))
                    SetupRendererEffect(renderer, effect, ref keywords, ref propertyBlock);
            }
        }

        // The enumerator throws if the list changes mid-loop, so hooks must not enable or disable
        // this manager's effects here.
        foreach (var effect in dynamicEffects)
        {
            if (effect.IsTakeEffect(renderer))
                SetupRendererEffect(renderer, effect, ref keywords, ref propertyBlock);
        }

        SetupRendererEnd(renderer, ref keywords, ref propertyBlock);
    }

    public LinkedListNode<RenderEffect> AddStaticEffect(RenderEffect effect) => staticEffects.AddLast(effect);

    public LinkedListNode<RenderEffect> AddDynamicEffect(RenderEffect effect) => dynamicEffects.AddLast(effect);

    public void RemoveStaticEffect(LinkedListNode<RenderEffect> entry) => Remove(staticEffects, entry);

    public void RemoveDynamicEffect(LinkedListNode<RenderEffect> entry) => Remove(dynamicEffects, entry);

    /// <summary>Leaves the wrappers' list; the manager is not consulted again.</summary>
    public void Dispose()
    {
        if (registerNode is null)
            return;
        CorvaneRenderer.UnregisterEffectManager(registerNode);
        registerNode = null;
        GC.SuppressFinalize(this);
    }

    protected abstract void SetupRendererStart(CorvaneRenderer renderer, ref ShaderKeywords keywords,
        ref MaterialPropertyBlock? propertyBlock);

    protected abstract void SetupRendererEffect(CorvaneRenderer renderer, RenderEffect effect, ref ShaderKeywords keywords,
        ref MaterialPropertyBlock? propertyBlock);

    protected abstract void SetupRendererEnd(CorvaneRenderer renderer, ref ShaderKeywords keywords,
        ref MaterialPropertyBlock? propertyBlock);

    private static void Remove(LinkedList<RenderEffect> list, LinkedListNode<RenderEffect> entry)
    {
        // LinkedList.Remove throws for a node of another list or one already removed, whose List
        // is null.
        if (entry.List == list)
            list.Remove(entry);
    }
}
