namespace Corvane.Runtime.Render.Materials;

/// <summary>Names the game's numbered shader keywords, once, after the first scene has loaded.</summary>
public static class ShaderKeywordExtensions
{
    /// <summary>Scene fade of actors, with the colour "_MainColor" in the property block.</summary>
    public const int MainColor = 0;

    /// <summary>Scene fade of actors, with the colour "_TintColor".</summary>
    public const int TintColor = 1;

    /// <summary>Actor blink, with "_RimIntensity".</summary>
    public const int Rim = 2;

    [AfterFirstSceneLoad]
    public static void Initialize()
    {
        ShaderKeywords.SetKeywordName(MainColor, "ENABLE_MAIN_COLOR");
        ShaderKeywords.SetKeywordName(TintColor, "ENABLE_TINT_COLOR");
        ShaderKeywords.SetKeywordName(Rim, "ENABLE_RIM");
    }
}
