/*
 * Runs a camera's image through a chain of shader passes, with each effect behind its own flag.
 * Changing a flag marks the materials and shader keywords as out of date, and they are brought up
 * to date when the component is enabled or at the next rendered frame. In a frame the bloom
 * texture is made first, because the combine pass draws bloom, curves, saturation and vignette in
 * one go. The screen blur then works on that result, or on the source when no colour effect is on.
 * The blur material is shared by bloom and screen blur, so its offsets are set before each draw.
 */
using Corvane.Engine.Graphics.Materials;
using Corvane.Engine.Graphics.Rendering;
using Corvane.Engine.Graphics.Shaders;
using Corvane.Engine.Graphics.Textures;
using Corvane.Engine.Maths;
using Corvane.Engine.Tweens;

namespace Corvane.Runtime.Render.ImageEffects;

/// <summary>How the multi-effect image effect adds its bloom.</summary>
[Script("Corvane")]
public enum BloomBlendMode
{
    Screen = 0,
    Add = 1,
}

/// <summary>
/// Up to six full-screen effects in one fixed chain over its camera's image: bloom, a colour curve per channel,
/// saturation, a vignette, a screen blur with a wave in it, and a radial motion blur. It keeps itself enabled exactly
/// while one of them is on, so a camera with all of them off pays nothing. The quality levels switch the first four;
/// scripts switch and tween the rest. A shader left empty in content is the runtime's own for that pass.
/// </summary>
[Script("Corvane")]
public sealed class PostEffects : Component
{
    private const string ChildCameraName = "Camera";
    private const int CurveWidth = 256;
    private const int CurveRows = 4;

    /// <summary>Spreads are given in 1/512 of the texture.</summary>
    private const float SpreadUnit = 512f;

    /// <summary>
    /// -1 means not looked up yet. The ids are static, so one lookup serves each instance.
    /// </summary>
    private static int threshholdID = -1;
    private static int offsetsID = -1;
    private static int bloomTexID = -1;
    private static int bloomIntensityID = -1;
    private static int saturationID = -1;
    private static int curveTexID = -1;
    private static int vignetteIntensityID = -1;
    private static int waveStrengthID = -1;
    private static int motionBlurDistID = -1;
    private static int motionBlurStrengthID = -1;

    [Stored] public Shader? downSampleShader;
    [Stored] public Shader? brightPassShader;
    [Stored] public Shader? blurPassShader;
    [Stored] public Shader? combinePassShader;
    [Stored] public Shader? wavePassShader;
    [Stored] public Shader? motionBlurPassShader;

    /// <summary>
    /// The on/off flags are private so that scripts go through Switch, which asks for a rebuild.
    /// Most of the public numbers are read while rendering and take effect at the next frame, but
    /// bloomBlendMode and the three curves are read in Rebuild, so a new value there shows after
    /// the next rebuild.
    /// </summary>
    [Stored] private bool enableBloom;
    [Stored] public BloomBlendMode bloomBlendMode = BloomBlendMode.Add;
    [Stored] public float bloomIntensity = 0.5f;
    [Stored] public float bloomThreshold = 0.5f;
    [Stored] public Color bloomThresholdColor = Color.White;
    [Stored] public float bloomBlurSpread = 2.5f;
    [Stored] private bool enableColorCurve;
    [Stored] public Curve redChannelCurve = EvenCurve();
    [Stored] public Curve greenChannelCurve = EvenCurve();
    [Stored] public Curve blueChannelCurve = EvenCurve();
    [Stored] private bool enableSaturation;
    [Stored] public float saturation = 1f;
    [Stored] private bool enableVignette;
    [Stored] public float vignetteIntensity = 0.375f;
    [Stored] private bool enableBlur;
    [Stored] private bool enableMotionBlur;
    [Stored] private float motionBlurDist = 0.3f;
    [Stored] private float motionBlurStrength = 3.5f;
    [Stored] private float blurSpread = 2.5f;
    [Stored] private float waveStrength = 0.02f;

    private Camera? camera;
    private Camera? childCamera;
    /// <summary>
    /// Target of the child camera, made at the first bloom frame that has one and kept from frame
    /// to frame until OnDisable.
    /// </summary>
    private RenderTexture? displayTexture;
    /// <summary>
    /// Set by Switch and cleared after Rebuild has run, either in OnEnable or at the start of a
    /// rendered frame.
    /// </summary>
    private bool rebuildResource = true;
    private Texture2D? curveTex;
    private Material? downSampleMaterial;
    private Material? brightPassMaterial;
    private Material? blurPassMaterial;
    private Material? combinePassMaterial;
    private Material? wavePassMaterial;
    private Material? motionBlurPassMaterial;

    [Script] public bool EnableBloom { get => enableBloom; set => Switch(ref enableBloom, value); }

    [Script] public bool EnableColorCurve { get => enableColorCurve; set => Switch(ref enableColorCurve, value); }

    [Script] public bool EnableSaturation { get => enableSaturation; set => Switch(ref enableSaturation, value); }

    [Script] public bool EnableVignette { get => enableVignette; set => Switch(ref enableVignette, value); }

    [Script] public bool EnableBlur { get => enableBlur; set => Switch(ref enableBlur, value); }

    [Script] public bool EnableMotionBlur { get => enableMotionBlur; set => Switch(ref enableMotionBlur, value); }

    [Script] public float BlurSpread { get => blurSpread; set => blurSpread = value; }

    [Script] public float WaveStrength { get => waveStrength; set => waveStrength = value; }

    [Script] public float MotionBlurDist { set => motionBlurDist = value; }

    [Script] public float MotionBlurStrength { set => motionBlurStrength = value; }

    private bool AnyOn => enableBloom || enableColorCurve || enableSaturation || enableVignette || enableBlur
                          || enableMotionBlur;

    /// <summary>
    /// The four effects that the combine material draws in a single pass. Screen blur and motion
    /// blur have materials of their own and are left out.
    /// </summary>
    private bool AnyColorEffect => enableBloom || enableColorCurve || enableSaturation || enableVignette;

    /// <summary>Tweens the screen blur's spread to a value over that many seconds.</summary>
    [Script]
    public void DoBlurSpread(float endValue, float duration) =>
        Tweening.To(() => blurSpread, v => blurSpread = v, endValue, duration, this);

    /// <summary>
    /// Tweens the strength alone and does not switch anything on: the wave is drawn by the second
    /// half of the screen blur, so it shows only with EnableBlur on.
    /// </summary>
    [Script]
    public void DoWave(float endValue, float duration) =>
        Tweening.To(() => waveStrength, v => waveStrength = v, endValue, duration, this);

    [Script]
    public void DoMotionBlurStrength(float endValue, float duration) =>
        Tweening.To(() => motionBlurStrength, v => motionBlurStrength = v, endValue, duration, this);

    protected override void OnCreate()
    {
        LookUpIds();
        camera = Get<Camera>();
        childCamera = Transform.Find(ChildCameraName) is { } child
            ? child.SceneObject.GetInChildren<Camera>(includeInactive: true)
            : null;
        downSampleShader ??= Shipped("DownSample");
        brightPassShader ??= Shipped("BrightPass");
        blurPassShader ??= Shipped("BlurPass");
        combinePassShader ??= Shipped("CombinePass");
        wavePassShader ??= Shipped("WavePass");
        motionBlurPassShader ??= Shipped("MotionBlurPass");
    }

    protected override void OnEnable()
    {
        if (SceneRenderer.Current is null)
        {
            Log.Warning("The system does not support image effects.", this);
            Enabled = false;
            return;
        }

        // Rebuild takes the combine material as present and sets keywords on it at once, so a
        // missing or unsupported combine shader has to stop the effect before that.
        if (!Supported(combinePassShader))
        {
            Log.Warning("The system does not support the combine pass shader.", this);
            Enabled = false;
            return;
        }

        // This comes before Rebuild because it may clear enableBloom, which the keywords and AnyOn
        // then read. With bloom as the one effect on and its bright pass unsupported, the flag
        // goes off, both bloom keywords go off, and the component disables itself below.
        if (enableBloom)
            CheckBloomShaders();
        Rebuild();
        rebuildResource = false;
        Enabled = AnyOn;
    }

    /// <summary>
    /// Only the child camera's texture is let go here; the materials and the curve texture stay for
    /// the next enable. Setting the field to null makes RenderBloom get a new texture and hand it
    /// to the child camera.
    /// </summary>
    protected override void OnDisable()
    {
        if (displayTexture is null)
            return;
        EngineObject.Destroy(displayTexture);
        displayTexture = null;
    }

    protected override void OnRenderImage(RenderTexture source, RenderTexture? destination)
    {
        // The image still has to reach the destination when nothing is on, so it is copied
        // unchanged.
        if (!AnyOn)
        {
            Drawing.Blit(source, destination);
            return;
        }

        // Waiting until the frame is drawn lets several switches in a row cost one rebuild.
        if (rebuildResource)
        {
            Rebuild();
            rebuildResource = false;
        }

        var (w, h) = (source.Width, source.Height);
        // Has to come before the combine draw, since RenderBloom also binds its texture and
        // intensity to the combine material.
        var bloom = enableBloom ? RenderBloom(source, w, h) : null;
        var combine = combinePassMaterial!;
        if (enableSaturation)
            combine.SetFloat(saturationID, saturation);
        if (enableColorCurve)
            combine.SetTexture(curveTexID, curveTex);
        if (enableVignette)
            combine.SetFloat(vignetteIntensityID, vignetteIntensity);

        if (AnyColorEffect)
        {
            if (!enableBlur || enableMotionBlur)
            {
                Drawing.Blit(source, destination, combine, 0);
            }
            else
            {
                // The combined image needs a texture of its own here, because BlurAndWave reads it
                // as input, and a second one to hold the vertically blurred step.
                var combined = RenderTexture.GetTemporary(w, h);
                var middle = RenderTexture.GetTemporary(w, h);
                Drawing.Blit(source, combined, combine, 0);
                BlurAndWave(combined, middle, destination, w, h);
                RenderTexture.ReleaseTemporary(combined);
                RenderTexture.ReleaseTemporary(middle);
            }
        }
        else if (!enableMotionBlur)
        {
            // Screen blur is the one effect on in this branch: AnyOn held above, and the colour
            // effects and motion blur are ruled out. The source goes straight into the blur.
            var middle = RenderTexture.GetTemporary(w, h);
            BlurAndWave(source, middle, destination, w, h);
            RenderTexture.ReleaseTemporary(middle);
        }

        // Released only now because the combine material samples it in the draws above.
        RenderTexture.ReleaseTemporary(bloom);
        if (enableMotionBlur && motionBlurPassMaterial is { } motion)
        {
            motion.SetFloat(motionBlurDistID, motionBlurDist);
            motion.SetFloat(motionBlurStrengthID, motionBlurStrength);
            Drawing.Blit(source, destination, motion, 0);
        }
    }

    /// <summary>The quarter-size bloom texture, from the child camera's replacement render when there is one.</summary>
    private RenderTexture? RenderBloom(RenderTexture source, int w, int h)
    {
        // Bloom needs all three materials; Make gives null for a missing shader, and then no bloom
        // texture is made.
        if (downSampleMaterial is not { } down || brightPassMaterial is not { } bright || blurPassMaterial is not { } blur)
            return null;
        // Integer halves and quarters of the source: 1920 x 1080 goes to 960 x 540, then to 480 x
        // 270. Each temporary is released once the next one holds the picture, so no more than two
        // are held at a time.
        var half = RenderTexture.GetTemporary(w / 2, h / 2);
        Texture input = source;
        if (childCamera is { IsMissing: false } child)
        {
            // The texture is got and assigned once, while the render below is repeated for each
            // frame with bloom.
            if (displayTexture is null)
            {
                displayTexture = RenderTexture.GetTemporary(w, h);
                child.TargetTexture = displayTexture;
            }

            child.RenderWithShader(combinePassShader, "");
            input = displayTexture;
        }

        Drawing.Blit(input, half);
        var quarterA = RenderTexture.GetTemporary(w / 4, h / 4);
        Drawing.Blit(half, quarterA, down, 0);
        RenderTexture.ReleaseTemporary(half);

        var quarterB = RenderTexture.GetTemporary(w / 4, h / 4);
        // The threshold is the colour scaled by one number: white at 0.5 gives 0.5 in each
        // component.
        bright.SetVector(threshholdID, (Vector4)bloomThresholdColor * bloomThreshold);
        Drawing.Blit(quarterA, quarterB, bright, 0);
        RenderTexture.ReleaseTemporary(quarterA);

        var quarterC = RenderTexture.GetTemporary(w / 4, h / 4);
        // Vertical pass, with the offset in y only: a spread of 2.5 gives 2.5 / 512, about 0.0049
        // of the height.
        blur.SetVector(offsetsID, new Vector4(0f, bloomBlurSpread / SpreadUnit, 0f, 0f));
        Drawing.Blit(quarterB, quarterC, blur, 0);
        RenderTexture.ReleaseTemporary(quarterB);

        var bloomTexture = RenderTexture.GetTemporary(w / 4, h / 4);
        // Horizontal pass. Dividing by the aspect keeps the blur equally wide on screen both ways:
        // at 1920 x 1080, 2.5 / 1.778 / 512 is about 0.0027 of the width, some 5.3 pixels, the
        // same as 0.0049 of the height. Without the cast to float the aspect would be cut to 1.
        blur.SetVector(offsetsID, new Vector4(bloomBlurSpread / ((float)w / h) / SpreadUnit, 0f, 0f, 0f));
        Drawing.Blit(quarterC, bloomTexture, blur, 0);
        RenderTexture.ReleaseTemporary(quarterC);

        combinePassMaterial!.SetTexture(bloomTexID, bloomTexture);
        combinePassMaterial.SetFloat(bloomIntensityID, bloomIntensity);
        return bloomTexture;
    }

    /// <summary>A vertical blur into the middle texture, then the horizontal half with the wave in it.</summary>
    private void BlurAndWave(Texture input, RenderTexture middle, RenderTexture? output, int w, int h)
    {
        // Without both materials the input is copied as it is, so the output still gets a picture.
        if (blurPassMaterial is not { } blur || wavePassMaterial is not { } wave)
        {
            Drawing.Blit(input, output);
            return;
        }

        // Bloom leaves its own offsets on this shared material, so they are set again before the
        // draw.
        blur.SetVector(offsetsID, new Vector4(0f, blurSpread / SpreadUnit, 0f, 0f));
        Drawing.Blit(input, middle, blur, 0);
        wave.SetVector(offsetsID, new Vector4(blurSpread / ((float)w / h) / SpreadUnit, 0f, 0f, 0f));
        wave.SetVector(waveStrengthID, new Vector4(waveStrength, waveStrength, 0f, 0f));
        Drawing.Blit(middle, output, wave, 0);
    }

    /// <summary>
    /// Setting a flag to the value it has does nothing, so scripts may repeat it freely. The flag
    /// is written before Enabled because AnyOn reads it: turning off the last effect disables the
    /// component.
    /// </summary>
    private void Switch(ref bool flag, bool value)
    {
        if (flag == value)
            return;
        flag = value;
        rebuildResource = true;
        Enabled = AnyOn;
    }

    /// <summary>Any of the three bloom shaders missing turns the bloom off, with the first one's warning.</summary>
    private void CheckBloomShaders()
    {
        if (!Supported(downSampleShader))
            Log.Warning("The system does not support the down sample shader, turn off the bloom.", this);
        else if (!Supported(brightPassShader))
            Log.Warning("The system does not support the bright pass shader, turn off the bloom.", this);
        else if (!Supported(blurPassShader))
            Log.Warning("The system does not support the blur pass shader, turn off the bloom.", this);
        else
            return;
        // Written to the field and not through Switch, because OnEnable calls Rebuild and sets
        // Enabled right after this.
        enableBloom = false;
    }

    /// <summary>
    /// Makes the materials that the switched-on effects lack and sets the combine keywords to match
    /// the flags. Materials are made once and kept when their effect goes off, so switching it back
    /// on reuses them.
    /// </summary>
    private void Rebuild()
    {
        if (enableBloom)
        {
            downSampleMaterial ??= Make(downSampleShader);
            brightPassMaterial ??= Make(brightPassShader);
            blurPassMaterial ??= Make(blurPassShader);
        }

        if (enableBlur)
        {
            // Bloom and screen blur use the same material, so whichever is on first makes it.
            blurPassMaterial ??= Make(blurPassShader);
            wavePassMaterial ??= Make(wavePassShader);
        }

        var combine = combinePassMaterial ??= Make(combinePassShader)!;
        // At most one of the two bloom keywords is on, and neither while bloom is off.
        EffectMaterials.SetKeyword(combine, "_BLOOM_ADD", enableBloom && bloomBlendMode == BloomBlendMode.Add);
        EffectMaterials.SetKeyword(combine, "_BLOOM_SCREEN", enableBloom && bloomBlendMode == BloomBlendMode.Screen);
        if (enableColorCurve)
            BakeCurves();
        EffectMaterials.SetKeyword(combine, "_COLOR_CURVE", enableColorCurve);
        EffectMaterials.SetKeyword(combine, "_SATURATION", enableSaturation);
        EffectMaterials.SetKeyword(combine, "_VIGNETTE_INTENSITY", enableVignette);
        if (enableMotionBlur)
            motionBlurPassMaterial ??= Make(motionBlurPassShader);
    }

    /// <summary>Rows 0, 1 and 2 of the 256 x 4 curve texture hold the red, green and blue curves at x / 256.</summary>
    private void BakeCurves()
    {
        curveTex ??= new Texture2D(CurveWidth, CurveRows, TextureFormat.Rgba32, mipChain: false)
        {
            Name = "PostEffects Curves",
            HideFlags = HideFlags.DontSave,
            WrapMode = TextureWrapMode.Clamp,
            FilterMode = FilterMode.Bilinear,
        };
        // With any curve missing the texture keeps what it held before.
        if (redChannelCurve is null || greenChannelCurve is null || blueChannelCurve is null)
            return;
        for (var x = 0; x < CurveWidth; x++)
        {
            // Runs from 0 to 255 / 256, about 0.996, so column 128 holds the curve at 0.5 and the
            // value at exactly 1 is not sampled.
            var t = x / (float)CurveWidth;
            var r = Math.Clamp(redChannelCurve.Evaluate(t), 0f, 1f);
            var g = Math.Clamp(greenChannelCurve.Evaluate(t), 0f, 1f);
            var b = Math.Clamp(blueChannelCurve.Evaluate(t), 0f, 1f);
            // The value is repeated in red, green and blue, so the row reads the same from any of
            // the three.
            curveTex.SetPixel(x, 0, new Color(r, r, r, 1f));
            curveTex.SetPixel(x, 1, new Color(g, g, g, 1f));
            curveTex.SetPixel(x, 2, new Color(b, b, b, 1f));
        }

        // Called once after the loop, so the 768 pixels set above go to the texture together.
        curveTex.Apply();
    }

    private static bool Supported(Shader? shader) => shader is { IsDestroyed: false, IsSupported: true };

    /// <summary>
    /// Checks only that the shader is there, not that the device supports it; Supported is the
    /// stricter test, made in OnEnable.
    /// </summary>
    private static Material? Make(Shader? shader) =>
        shader is { IsDestroyed: false } ? new Material(shader) { HideFlags = HideFlags.DontSave } : null;

    /// <summary>Keys (0, 0) and (1, 1) with flat tangents: content's default, which eases in and out between them.</summary>
    private static Curve EvenCurve() => new(new Keyframe(0f, 0f), new Keyframe(1f, 1f));

    private static void LookUpIds()
    {
        // The ids are assigned together, so the first one stands for them all.
        if (threshholdID != -1)
            return;
        threshholdID = Shader.PropertyToId("_Threshhold");
        offsetsID = Shader.PropertyToId("_Offsets");
        bloomTexID = Shader.PropertyToId("_BloomTex");
        bloomIntensityID = Shader.PropertyToId("_BloomIntensity");
        saturationID = Shader.PropertyToId("_Saturation");
        curveTexID = Shader.PropertyToId("_CurveTex");
        vignetteIntensityID = Shader.PropertyToId("_VignetteIntensity");
        waveStrengthID = Shader.PropertyToId("_WaveStrength");
        motionBlurDistID = Shader.PropertyToId("_fSampleDist");
        motionBlurStrengthID = Shader.PropertyToId("_fSampleStrength");
    }

    /// <summary>The runtime's own shader for a pass, by the last part of its name.</summary>
    private static Shader? Shipped(string name) => Shader.Find("Hidden/Corvane/Effects/" + name);
}
