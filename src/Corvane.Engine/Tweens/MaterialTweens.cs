using Corvane.Engine.Graphics.Materials;
using Corvane.Engine.Graphics.Shaders;

namespace Corvane.Engine.Tweens;

/// <summary>Tweens of a material's properties, from their values when the tween starts.</summary>
public static class MaterialTweens
{
    extension(Material material)
    {
        public Tween TweenColor(string property, Color end, float duration)
        {
            var id = ShaderProperty.ToId(property);
            return Tweening.To(() => material.GetColor(id), v => material.SetColor(id, v), end, duration, material);
        }
    }
}
