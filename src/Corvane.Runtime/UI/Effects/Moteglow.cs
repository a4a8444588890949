using Corvane.Engine.Graphics.Materials;
using Corvane.Engine.Graphics.Textures;
using Corvane.Engine.Particles;
using Corvane.Engine.UI.Graphics;

namespace Corvane.Runtime.UI.Effects;

/// <summary>
/// Draws the live particles of the particle system on its object as quads of its own mesh, so that a particle effect
/// sorts, masks, clips and fades with the rest of its canvas. Each frame it hides the system's renderer and rebuilds
/// while the system plays; a quad faces the viewer, or lies along the particle's velocity, coloured, sized, turned
/// and tiled as the system says. With clip support its material is a copy with the canvas clip switched on, which
/// the stock particle shaders read.
/// </summary>
[Script("Moteglow")]
public sealed class Moteglow : Graphic
{
    /// <summary>The shader switch that clips to the canvas's clip rectangle.</summary>
    public const string ClipKeyword = "ENABLE_CLIP_RECT_OLD_MOTEGLOW";

    /// <summary>Cosine products below this have no direction to measure.</summary>
    private const float NoLength = 1e-15f;

    private const float DegreesPerRadian = 57.29578f;

    private static readonly Rect wholeTexture = new(0f, 0f, 1f, 1f);

    [Stored("m_ParticleSystem")] private ParticleSystem? particleSystem;
    [Stored("m_RenderMode")] private MoteglowRenderMode renderMode;

    /// <summary>Length a stretched quad gains per unit of speed.</summary>
    [Stored("m_StretchedSpeedScale")] private float stretchedSpeedScale = 1f;

    /// <summary>Factor on a stretched quad's own length.</summary>
    [Stored("m_StretchedLenghScale")] private float stretchedLengthScale = 1f;

    /// <summary>Whether masks above cut it: a stencil step and the canvas's clip rectangle.</summary>
    [Stored("m_SupportClip")] private bool supportClip;

    /// <summary>Whether the particles move by real time, whatever the game's time scale.</summary>
    [Stored("m_IgnoreTimescale")] private bool ignoreTimescale;

    [Stored("m_ParticleSystemRenderer")] private ParticleSystemRenderer? particleSystemRenderer;

    /// <summary>The last clip copy handed out, which the next one replaces.</summary>
    private Material? clipMaterial;

    /// <summary>What every particle of one rebuild shares: whether the system simulates in the world, from the
    /// world to this graphic's space, and the texture sheet when it is on.</summary>
    private bool inWorld;
    private Matrix4x4 worldToLocal;
    private ParticleTextureSheetAnimationModule? sheet;
    private int sheetAcross;
    private int sheetDown;
    private Vector2 tileSize;

    /// <summary>How many particles the mesh was last built from, so that a system cleared while stopped is seen.</summary>
    private int drawnCount;

    [Script]
    public ParticleSystem? ParticleSystem
    {
        get => particleSystem;
        set
        {
            if (SetPropertyUtility.SetClass(ref particleSystem, value))
                SetAllDirty();
        }
    }

    [Script]
    public MoteglowRenderMode RenderMode
    {
        get => renderMode;
        set
        {
            if (SetPropertyUtility.SetStruct(ref renderMode, value))
                SetAllDirty();
        }
    }

    /// <summary>Its material's main texture, or white while it has none.</summary>
    [Script(Name = "mainTexture")]
    public override Texture MainTexture => Material.MainTexture is { IsDestroyed: false } texture ? texture : Texture2D.White;

    /// <summary>Marks the material dirty and hands the particle renderer the same material.</summary>
    public override void SetMaterialDirty()
    {
        base.SetMaterialDirty();
        if (particleSystemRenderer is { IsDestroyed: false } renderer)
            renderer.SharedMaterial = Material;
    }

    /// <summary>
    /// Without clip support, <paramref name="baseMaterial"/> as it comes: masks leave it alone. With it, a new copy of
    /// the stencil step's result with the canvas clip switched on; the copy made before is destroyed.
    /// </summary>
    [Script]
    public override Material GetModifiedMaterial(Material baseMaterial)
    {
        if (!supportClip)
            return baseMaterial;
        var masked = base.GetModifiedMaterial(baseMaterial);
        var copy = new Material(masked) { Name = $"{masked.Name} (clipped)", HideFlags = HideFlags.DontSave };
        copy.EnableKeyword(ClipKeyword);
        if (clipMaterial is { IsDestroyed: false } previous)
            Destroy(previous);
        clipMaterial = copy;
        return copy;
    }

    protected override void OnCreate()
    {
        var system = Get<ParticleSystem>();
        var renderer = Get<ParticleSystemRenderer>();
        if (renderer is not null)
        {
            if (ReferenceEquals(Material, DefaultMaterial) && renderer.SharedMaterial is { } shared)
                Material = shared;
            if (renderer.RenderMode == ParticleRenderMode.Stretch)
                RenderMode = MoteglowRenderMode.StreachedBillboard;
        }

        base.OnCreate();
        ParticleSystem = system;
        particleSystemRenderer = renderer;
    }

    protected override void OnUpdate()
    {
        if (particleSystem is { IsDestroyed: false } system)
        {
            if (ignoreTimescale)
            {
                // The advance leaves the system paused, so the frame's own step does not move it a second time.
                system.Simulate(Time.UnscaledDelta, withChildren: true, restart: false);
                SetVerticesDirty();
            }
            else if (system.IsPlaying || system.ParticleCount != drawnCount)
            {
                SetVerticesDirty();
            }
        }

        if (particleSystemRenderer is { IsDestroyed: false, Enabled: true } renderer)
            renderer.Enabled = false;
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        if (clipMaterial is { IsDestroyed: false } copy)
            Destroy(copy);
        clipMaterial = null;
    }

    [PerFrame]
    protected override void OnPopulateMesh(VertexHelper vertices)
    {
        if (particleSystem is { IsDestroyed: false } system)
            GenerateParticlesBillboards(system, vertices);
        else
            base.OnPopulateMesh(vertices);
    }

    /// <summary>The buffer that every instance reads its particles into, grown to the largest system met.</summary>
    [PerFrame]
    private static Particle[] InitParticlesBuffer(ParticleSystem system)
    {
        var shared = EngineModules.Current.Get<SharedParticles>();
        var needed = system.Main.MaxParticles;
        if (shared.Buffer.Length < needed)
            shared.Buffer = new Particle[needed];
        return shared.Buffer;
    }

    [PerFrame]
    private void GenerateParticlesBillboards(ParticleSystem system, VertexHelper vertices)
    {
        var buffer = InitParticlesBuffer(system);
        var count = system.GetParticles(buffer);
        drawnCount = count;
        inWorld = system.Main.SimulationSpace == ParticleSimulationSpace.World;
        if (inWorld)
            worldToLocal = Transform.WorldToLocal;
        sheet = system.TextureSheetAnimation.Enabled ? system.TextureSheetAnimation : null;
        if (sheet is not null)
        {
            (sheetAcross, sheetDown) = (sheet.NumTilesX, sheet.NumTilesY);
            tileSize = new Vector2(1f / sheetAcross, 1f / sheetDown);
        }

        vertices.Clear();
        var quads = vertices.AddSimpleQuads(count);
        for (var i = 0; i < count; i++)
            DrawParticleBillboard(system, buffer[i], quads, i * 4);
    }

    /// <summary>Writes the particle's quad from vertex <paramref name="at"/>: left-bottom, left-top, right-top, right-bottom.</summary>
    [PerFrame]
    private void DrawParticleBillboard(ParticleSystem system, in Particle particle, SimpleQuads quads, int at)
    {
        var center = particle.Position;
        var rotation = particle.Rotation3D;
        if (inWorld)
            center = Vector3.Transform(center, worldToLocal);

        // A particle that was given no lifetime counts as just born.
        var lifetime = particle.StartLifetime;
        var timeAlive = lifetime > 0f ? lifetime - particle.RemainingLifetime : 0f;
        var timeAlive01 = lifetime > 0f ? timeAlive / lifetime : 0f;

        var size = particle.GetCurrentSize3D(system);
        if (renderMode == MoteglowRenderMode.StreachedBillboard)
            GetStrechedBillboardsSizeAndRotation(system, particle, timeAlive01, ref size, ref rotation);

        // The corners turned: the half-width and half-height axes turned, added and taken apart.
        var (across, up) = TurnedAxes(rotation, size.X * 0.5f, size.Y * 0.5f);
        var leftTop = up - across;
        var rightTop = up + across;
        var rightBottom = across - up;
        var leftBottom = -across - up;

        var uv = sheet is null ? wholeTexture : EvaluateTexturesheetUVs(sheet, particle, timeAlive);

        var color = (Color32)particle.GetCurrentColor(system);
        quads.Set(at, center + leftBottom, color, new Vector4(uv.XMin, uv.YMin, 0f, 0f));
        quads.Set(at + 1, center + leftTop, color, new Vector4(uv.XMin, uv.YMax, 0f, 0f));
        quads.Set(at + 2, center + rightTop, color, new Vector4(uv.XMax, uv.YMax, 0f, 0f));
        quads.Set(at + 3, center + rightBottom, color, new Vector4(uv.XMax, uv.YMin, 0f, 0f));
    }

    /// <summary>
    /// The sheet tile that <paramref name="particle"/> shows <paramref name="timeAlive"/> seconds into its life: its
    /// lower-left corner and size in texture coordinates, rows counted from the top of the texture. A random row
    /// comes from the particle's own seed, as the particle renderer picks it.
    /// </summary>
    [PerFrame]
    private Rect EvaluateTexturesheetUVs(ParticleTextureSheetAnimationModule sheet, in Particle particle,
        float timeAlive)
    {
        var (across, down) = (sheetAcross, sheetDown);
        var cycle = particle.StartLifetime / sheet.CycleCount;
        var t = cycle > 0f ? timeAlive % cycle / cycle : 0f;
        var progress = sheet.FrameOverTimeAt(t, particle.RandomSeed);
        var frame = sheet.Animation switch
        {
            ParticleSheetAnimation.WholeSheet => Frame(progress, across * down),
            ParticleSheetAnimation.SingleRow => Frame(progress, across) + sheet.RowOf(particle.RandomSeed) * across,
            _ => 0,
        };

        var row = frame / across;
        var x = frame - row * across;
        var y = down - 1 - row;
        return new Rect(x * tileSize.X, y * tileSize.Y, tileSize.X, tileSize.Y);
    }

    /// <summary>The tile that <paramref name="progress"/> (0..1) reaches among <paramref name="tiles"/>.</summary>
    private static int Frame(float progress, int tiles)
    {
        var floor = MathF.Floor(progress * tiles);
        return floor >= 0f ? (int)MathF.Min(floor, tiles - 1) : 0;
    }

    /// <summary>
    /// Lays the quad along the particle's velocity (its own and, when on, the velocity over its lifetime): turned
    /// about the view axis from up to that direction, its own rotation dropped, and longer by its speed.
    /// </summary>
    [PerFrame]
    private void GetStrechedBillboardsSizeAndRotation(ParticleSystem system, in Particle particle, float timeAlive01,
        ref Vector3 size3D, ref Vector3 rotation)
    {
        var velocity = particle.Velocity;
        var overLifetime = system.VelocityOverLifetime;
        if (overLifetime.Enabled)
            velocity += overLifetime.At(timeAlive01, particle.RandomSeed);

        var speed = velocity.Length();
        var angle = speed < NoLength
            ? 0f
            : MathF.Acos(Scalar.Clamp(velocity.Y / speed, -1f, 1f)) * DegreesPerRadian;
        rotation = new Vector3(0f, 0f, velocity.X < 0f ? angle : -angle);
        size3D.Y = size3D.Y * stretchedLengthScale + stretchedSpeedScale * speed;
    }

    /// <summary>
    /// The quad's half-width axis (<paramref name="halfWidth"/> along x) and half-height axis (along y) turned by the
    /// Euler angles <paramref name="degrees"/>. A particle turned only about the view axis, as flat ones are, takes one
    /// sine and cosine rather than a whole rotation.
    /// </summary>
    [PerFrame]
    private static (Vector3 Across, Vector3 Up) TurnedAxes(Vector3 degrees, float halfWidth, float halfHeight)
    {
        if (degrees.X == 0f && degrees.Y == 0f)
        {
            var (sine, cosine) = MathF.SinCos(degrees.Z * Scalar.RadiansPerDegree);
            return (new Vector3(cosine * halfWidth, sine * halfWidth, 0f),
                new Vector3(-sine * halfHeight, cosine * halfHeight, 0f));
        }

        var turn = Quaternion.FromEuler(degrees);
        return (Vector3.Transform(new Vector3(halfWidth, 0f, 0f), turn),
            Vector3.Transform(new Vector3(0f, halfHeight, 0f), turn));
    }

    /// <summary>The particle buffer of the running engine, shared by every instance, one rebuild at a time.</summary>
    private sealed class SharedParticles
    {
        public Particle[] Buffer = [];
    }
}
