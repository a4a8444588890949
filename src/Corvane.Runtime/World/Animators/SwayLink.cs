using Corvane.Engine.Graphics;

namespace Corvane.Runtime.World.Animators;

/// <summary>
/// Makes chains of loose bones of a role model, such as hair, cloth and tails, swing with the body. After the
/// animation has posed the skeleton, each chain is simulated as points joined by links of fixed length, pulled back
/// towards the animated pose, pushed out of <see cref="SwayLinkCollider"/> shapes, and its bones are turned to follow
/// the points. Before the animation the bones get their rest pose back, so that bones no clip drives start every
/// frame from it. Nothing happens until the scripts call <see cref="InitSwayLink"/>, which picks the chain roots of
/// the role's preset below "Bip001", adds two thigh colliders and builds the chains.
/// </summary>
[Script("Corvane")]
public sealed partial class SwayLink : Component
{
    /// <summary>A plane that the bones are kept moving in: the one normal to the parent bone's axis.</summary>
    [Script("Corvane")]
    public enum FreezeAxis
    {
        None = 0,
        X = 1,
        Y = 2,
        Z = 3,
    }

    /// <summary>The child of the model's object that the rig hangs from.</summary>
    public const string RigRoot = "Bip001";

    /// <summary>The most simulation steps that one frame runs; time beyond them is dropped.</summary>
    public const int MaxStepsPerFrame = 3;

    /// <summary>Role type (角色类型): picks the preset and the thigh colliders' radius.</summary>
    [Stored][Script] public RoleType CurRole = RoleType.Man;

    /// <summary>Chain-root bone names of male models.</summary>
    [Stored]
    public List<string> manBoneRoots =
    [
        "Bone107", "Bone091", "Bone095", "Bone099", "Bone071", "Bone078", "Bone082", "Bone086", "Bone075", "Bone110"
    ];

    /// <summary>Chain-root bone names of female models.</summary>
    [Stored]
    public List<string> womanBoneRoots =
    [
        "Bone109", "Bone076", "Bone071", "Bone085", "Bone096", "Bone081", "Bone090"
    ];

    /// <summary>Chain-root bone names of male models of the role-creation screen.</summary>
    [Stored]
    public List<string> manCJBoneRoots =
    [
        "Bone107", "Bone091", "Bone095", "Bone099", "Bone071", "Bone078", "Bone082", "Bone086", "Bone074", "Bone110"
    ];

    /// <summary>Chain-root bone names of female models of the role-creation screen.</summary>
    [Stored]
    public List<string> womanCJBoneRoots =
    [
        "Bone109", "Bone076", "Bone071", "Bone087", "Bone097", "Bone082", "Bone092"
    ];

    /// <summary>The chain roots found by name, in hierarchy order.</summary>
    [Stored][Script] public List<Transform> m_BoneRoots = [];

    /// <summary>Update rate (更新频率（帧）): simulation steps per second; 0 or less steps once every frame.</summary>
    [Stored][Script] public float m_UpdateRate = 60f;

    /// <summary>Velocity lost per step, 0 to 1.</summary>
    [Stored][Script] public float m_Damping;

    /// <summary>Damping curve (阻尼曲线), over the length along the chain.</summary>
    [Stored] public Curve m_DampingDistrib = new();

    /// <summary>Pull towards the animated pose per step, 0 to 1.</summary>
    [Stored][Script] public float m_Elasticity;

    /// <summary>Elasticity curve (弹性曲线).</summary>
    [Stored] public Curve m_ElasticityDistrib = new();

    /// <summary>How far a point may stray from the animated pose: 1 not at all, 0 without limit.</summary>
    [Stored][Script] public float m_Stiffness;

    /// <summary>Stiffness curve (刚度曲线).</summary>
    [Stored] public Curve m_StiffnessDistrib = new();

    /// <summary>The share of the object's own movement that the points follow, 0 to 1.</summary>
    [Stored][Script] public float m_Inert;

    /// <summary>Inertia curve (惰性曲线).</summary>
    [Stored] public Curve m_InertDistrib = new();

    /// <summary>Bone point collision radius (骨骼点碰撞半径), in the model's units.</summary>
    [Stored][Script] public float m_Radius;

    /// <summary>Curve of the bone point collision radius (骨骼点碰撞半径曲线).</summary>
    [Stored] public Curve m_RadiusDistrib = new();

    /// <summary>Gravity in world space, added each step (not scaled by time).</summary>
    [Stored][Script] public Vector3 Gravity;

    /// <summary>A constant force in world space, added each step.</summary>
    [Stored][Script] public Vector3 Force;

    /// <summary>Length of the extra end point (额外骨骼生成长度), relative to the last bone's length.</summary>
    [Stored][Script] public float m_EndLength;

    /// <summary>Offset of the extra end point (额外骨骼生成偏移), in the component's local axes.</summary>
    [Stored][Script] public Vector3 m_EndOffset;

    /// <summary>Body collider list (Body碰撞体列表): the shapes that every point is pushed out of.</summary>
    [Stored][Script] public List<SwayLinkCollider> Colliders = [];

    /// <summary>Bones excluded from the simulation (排除在物理模拟之外的骨骼节点), with their subtrees.</summary>
    [Stored][Script] public List<Transform> Exclusions = [];

    /// <summary>Keep the bones moving within a plane (限制骨骼在指定平面上移动).</summary>
    [Stored][Script] public FreezeAxis m_FreezeAxis;

    /// <summary>Whether this is a role-creation model (是否创角模型), which has presets of its own.</summary>
    [Stored][Script] public bool isChuangJue;

    /// <summary>Switch the simulation off while the reference is farther than <see cref="m_DistanceToObject"/>.</summary>
    [Stored] public bool m_DistantDisable;

    /// <summary>What the distance is measured from; empty means the main camera.</summary>
    [Stored] public Transform? m_ReferenceObject;

    [Stored] public float m_DistanceToObject = 20f;

    /// <summary>The thigh colliders that set-up found or added.</summary>
    public SwayLinkCollider? LThighSwayLinkCollider;

    public SwayLinkCollider? RThighSwayLinkCollider;

    /// <summary>The chains: one point list per chain root, by the root bone's object name.</summary>
    public readonly Dictionary<string, List<Particle>> m_ParticleDir = new(StringComparer.Ordinal);

    // Run-time state, as set-up and the frames leave it.
    private Vector3 localGravity;
    private Vector3 objectMove;
    private Vector3 objectPrevPosition;
    private float boneTotalLength;
    private float objectScale = 1f;
    private float pendingTime;
    private float weight = 1f;
    private bool distantDisabled;

    [Script] public float Damping { get => m_Damping; set => m_Damping = value; }

    [Script] public float Elasticity { get => m_Elasticity; set => m_Elasticity = value; }

    [Script] public float Stiffness { get => m_Stiffness; set => m_Stiffness = value; }

    [Script] public float Inert { get => m_Inert; set => m_Inert = value; }

    [Script] public float Radius { get => m_Radius; set => m_Radius = value; }

    [Script] public Curve DampingDistrib { get => m_DampingDistrib; set => m_DampingDistrib = value; }

    [Script] public Curve ElasticityDistrib { get => m_ElasticityDistrib; set => m_ElasticityDistrib = value; }

    [Script] public Curve StiffnessDistrib { get => m_StiffnessDistrib; set => m_StiffnessDistrib = value; }

    [Script] public Curve InertDistrib { get => m_InertDistrib; set => m_InertDistrib = value; }

    [Script] public Curve RadiusDistrib { get => m_RadiusDistrib; set => m_RadiusDistrib = value; }

    /// <summary>Time gathered towards the next step, in seconds.</summary>
    public float PendingTime => pendingTime;

    /// <summary>Whether the simulation is off because the model is far from its reference.</summary>
    public bool DistantDisabled => distantDisabled;

    /// <summary>How many points the chains hold, end points included.</summary>
    public int PointCount => points.Length;

    /// <summary>The reflection of <paramref name="v"/> in the plane through the origin whose normal is <paramref name="axis"/>.</summary>
    public static Vector3 MirrorVector(Vector3 v, Vector3 axis) => v - axis * (2f * Vector3.Dot(v, axis));

    /// <summary>
    /// Sets the component up: takes the settings, finds the chain roots of the preset that the role type and
    /// <see cref="isChuangJue"/> pick below "Bip001", adds the thigh colliders and builds the chains. A number that is
    /// NaN or infinite is taken as 0, with a warning.
    /// </summary>
    [Script]
    public void InitSwayLink(RoleType roleType, float updateRate, float damping, float elasticity, float stiffness,
        float inert, float radius, float gravityX, float gravityY, float gravityZ, float forceX, float forceY,
        float forceZ)
    {
        CurRole = roleType;
        m_UpdateRate = Finite(updateRate, nameof(updateRate));
        m_Damping = Finite(damping, nameof(damping));
        m_Elasticity = Finite(elasticity, nameof(elasticity));
        m_Stiffness = Finite(stiffness, nameof(stiffness));
        m_Inert = Finite(inert, nameof(inert));
        m_Radius = Finite(radius, nameof(radius));
        Gravity = new Vector3(Finite(gravityX, nameof(gravityX)), Finite(gravityY, nameof(gravityY)),
            Finite(gravityZ, nameof(gravityZ)));
        Force = new Vector3(Finite(forceX, nameof(forceX)), Finite(forceY, nameof(forceY)),
            Finite(forceZ, nameof(forceZ)));
        FindRoots();
        AddThighColliders();
        BuildChains();
    }

    /// <summary>
    /// Blends the simulation in or out, 0 being off. Going to 0 puts every chain bone back to its rest pose at once;
    /// leaving 0 restarts the points from the bones, so there is no jump.
    /// </summary>
    [Script]
    public void SetWeight(float w)
    {
        if (w == weight)
            return;
        if (w == 0f)
            RestorePose();
        else if (weight == 0f)
            ResetPoints();
        weight = w;
    }

    [Script] public float GetWeight() => weight;

    protected override void OnEnable() => ResetPoints();

    protected override void OnDisable() => RestorePose();

    protected override void OnDestroy()
    {
        if (!LThighSwayLinkCollider.IsMissing)
            Destroy(LThighSwayLinkCollider);
        if (!RThighSwayLinkCollider.IsMissing)
            Destroy(RThighSwayLinkCollider);
        LThighSwayLinkCollider = null;
        RThighSwayLinkCollider = null;
        Colliders.Clear();
    }

    /// <summary>Before the animation: the chain bones take their rest pose, which the animation then poses.</summary>
    [PerFrame]
    protected override void OnUpdate()
    {
        if (weight > 0f && !distantDisabled)
            RestorePose();
    }

    /// <summary>After the animation: the distance switch, then the simulation of this frame's time.</summary>
    [PerFrame]
    protected override void OnLateUpdate()
    {
        if (m_DistantDisable)
            CheckDistance();
        if (weight > 0f && !distantDisabled)
            Simulate(Time.Delta);
    }

    /// <summary>
    /// Keeps the settings in range; then the chains are built again from the rest pose, so that changed settings
    /// reach the points.
    /// </summary>
    protected override void OnValidate()
    {
        m_UpdateRate = MathF.Max(m_UpdateRate, 0f);
        m_Damping = Math.Clamp(m_Damping, 0f, 1f);
        m_Elasticity = Math.Clamp(m_Elasticity, 0f, 1f);
        m_Stiffness = Math.Clamp(m_Stiffness, 0f, 1f);
        m_Inert = Math.Clamp(m_Inert, 0f, 1f);
        m_Radius = MathF.Max(m_Radius, 0f);
        RestorePose();
        BuildChains();
    }

    /// <summary>The points as white lines to their parents, and the points with a radius as wire spheres.</summary>
    protected override void OnDrawOverlay()
    {
        for (var i = 0; i < points.Length; i++)
        {
            var point = points[i];
            if (parents[i] >= 0)
                DebugDraw.Line(points[parents[i]].m_Position, point.m_Position, Color.White);
            if (point.m_Radius > 0f)
                DebugDraw.WireSphere(point.m_Position, point.m_Radius * objectScale, Color.White);
        }
    }

    private float Finite(float value, string name)
    {
        if (float.IsFinite(value))
            return value;
        Log.Warning($"{Name}: SwayLink {name} is {value.ToString(System.Globalization.CultureInfo.InvariantCulture)};"
                    + " it is taken as 0.", this);
        return 0f;
    }
}
