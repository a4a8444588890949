/*
 * Holds a tree of plain records with no behaviour: the root owns the controller, trigger and
 * blinker blocks and the timeline list, and the first two blocks own lists of smaller records. The
 * trigger block has the same seven lists as ActorTriggers, and each of its records carries its own
 * event name and delay in place of a shared base. Blocks, lists and strings start non-null, so a
 * new tree can be walked or filled at once. Values are stored as given, without range checks.
 */
using Corvane.Runtime.Content.Loading;
using Corvane.Runtime.Render.Footprints;
using Corvane.Runtime.World.Effects;

namespace Corvane.Runtime.World.Combat.Authoring;

/// <summary>
/// What an actor template's presentation is made of, as authoring tools describe it: the controller's projectiles
/// and hurts, the triggers, the blinker, the timeline events and the quality switches. The game neither makes, reads
/// nor writes it. Objects and authoring buttons are named by text (the fields ending in GoName, HierarchyPath and
/// BtnName) where the live components hold references, and the free delays have no live counterpart.
/// </summary>
public sealed class PrefabDataConfig
{
    public ActorControllerData actorController = new();
    public ActorTriggersData actorTriggers = new();
    public ActorBlinkerData actorBlinker = new();
    public List<TimeLineData> TimeLineList = [];

    public sealed class ActorControllerData
    {
        public List<ProjectileData> projectiles = [];
        public List<HurtData> hurts = [];
        public AssetID beHurtEffecct;
        public string hurtEffectName = "";
        public string beHurtNodeName = "";
        public bool beHurtAttach;

        /// <summary>Seconds.</summary>
        public float hurtEffectFreeDelay;

        public List<QualityCtrlData> QualityCtrlList = [];
    }

    public sealed class ProjectileData
    {
        public string Action = "";
        public HurtPositionEnum HurtPosition;
        public AssetID Projectile;
        public string ProjectilGoName = "";
        /// <summary>
        /// A path is matched as text, so it does not follow a child that is renamed or moved within
        /// the actor.
        /// </summary>
        public string FromPosHierarchyPath = "";
        public float DelayProjectileEff;
        public float DeleProjectileDelay;
        public string ProjectilNodeHierarchyPath = "";
        public string ProjectileBtnName = "";
    }

    /// <summary>
    /// Describes two effects, one in the Hurt fields and one in the Hit fields, each with its own
    /// asset, object name, position, rotation, delay and free delay.
    /// </summary>
    public sealed class HurtData
    {
        public string Action = "";
        public AssetID HurtEffect;
        public string HurtEffectGoName = "";
        public HurtPositionEnum HurtPosition;
        public HurtRotationEnum HurtRotation;
        public int HitCount;

        /// <summary>The seconds after each hit, separated by "|".</summary>
        public string HitInterval = "";
        public string HitProportion = "";

        public float HurtFreeDelay;
        public float HitFreeDelay;
        public float DelayHurtEffect;
        public float DelayHitEffect;
        public AssetID HitEffect;
        public string HitEffectGoName = "";
        public HurtPositionEnum HitPosition;
        public HurtRotationEnum HitRotation;
        public string HurtBtnName = "";
    }

    public sealed class ActorTriggersData
    {
        public List<TriggerEffect> effects = [];
        public List<TriggerHalt> halts = [];
        public List<TriggerSound> sounds = [];
        public List<CameraShakeData> cameraShakes = [];
        public List<CameraFOV> cameraFOVs = [];
        public List<SceneFade> sceneFades = [];
        public List<FootStep> footsteps = [];
    }

    public sealed class TriggerEffect
    {
        public string triggerEventName = "";
        public float triggerDelay;
        public float triggerFreeDelay;
        public string effectGoName = "";
        public AssetID effectAsset;
        public bool playerAtTarget;
        public string referenceNodeHierarchyPath = "";
        public bool isAttach;
        public bool isRotation;
        /// <summary>
        /// This switch, the offsets and ignoreParentScale have no field in ActorTriggerEffect,
        /// which takes position and scale from its reference whether the effect is attached or not.
        /// </summary>
        public bool isUseCustomTransform;
        public float offsetPosX;
        public float offsetPosY;
        public float offsetPosZ;
        public string triggerStopEvent = "";
        public string effectBtnName = "";
        public bool playerAtPos;
        public bool ignoreParentScale;
    }

    public sealed class TriggerHalt
    {
        public string haltEventName = "";
        public float haltDelay;
        public float haltFreeDaley;
        public float haltTime;
        public float haltSlowDown;
        /// <summary>
        /// The live trigger counts this down itself and shows −1 when idle; the 0 it starts with
        /// here would also count as idle, since the live update returns at or below 0.
        /// </summary>
        public float leftTime;
    }

    public sealed class TriggerSound
    {
        public string soundEventName = "";
        public float soundDelay;
        public AssetID soundAudioAsset;
        public string soundAudioGoName = "";
        public string soundBtnName = "";
        /// <summary>
        /// A stored flag here, while ActorTriggerSound asks the actor's ActorController each time
        /// its event fires.
        /// </summary>
        public bool soundIsMainRole;
    }

    /// <summary>
    /// Describes a shake by count, distance, speed and decay, while ActorTriggerCameraShake holds a
    /// duration, an intensity vector and a damper curve, so only the event name, delay and button
    /// name match directly.
    /// </summary>
    public sealed class CameraShakeData
    {
        public string CameraShakeBtnName = "";
        public string eventName = "";
        public int numberOfShakes = 2;
        public float distance = 0.05f;
        public float speed = 0.5f;
        public float delay = 0.2f;
        public float decay;
    }

    public sealed class CameraFOV
    {
        public string fovEventName = "";
        public float fovDelay;
        /// <summary>
        /// Starts at 0, as the duration does, while ActorTriggerCameraFOV starts at −5 degrees and
        /// 0.5 seconds, so an unfilled record does not describe the live default.
        /// </summary>
        public float fovFiledOfView;
        public float duration;
    }

    public sealed class SceneFade
    {
        public string fadeEventName = "";
        public float fadeDelay;
        /// <summary>
        /// All four channels start at 0, while the live trigger starts from black at 0.5 alpha.
        /// With the times left at 0 as well, each live phase would end on its first step, because a
        /// length of 0 counts as fully elapsed.
        /// </summary>
        public FadeColor fadeColor = new();
        public float fadeIn;
        public float fadeHold;
        public float fadeOut;
    }

    public sealed class FadeColor
    {
        public float colorR;
        public float colorG;
        public float colorB;
        public float colorA;
    }

    public sealed class FootStep
    {
        public string footStepEventName = "";
        public float footStepDelay;
        public string footNodeHierarchyPath = "";
        /// <summary>
        /// The print and the dust are direct references that may be null, unlike the foot node,
        /// which is given by path.
        /// </summary>
        public Footprint? footprint;
        public EffectControl? footStepDust;
        public AssetID footAsset;
        public string footAssetGoName = "";
        public AssetID footAudioAsset;
        public string footAudioName = "";
    }

    public sealed class ActorBlinkerData
    {
        public float blinkFadeIn;
        public float blinkFadeHold;
        public float blinkFadeOut;
    }

    public sealed class TimeLineData
    {
        public string TimeLineEvent = "";
        public float NormalizedTime;
        public string TimeLineBtnName = "";
    }

    /// <summary>A child object of the actor, by name, with its quality level.</summary>
    public sealed class QualityCtrlData
    {
        /// <summary>
        /// A bare name, not a path, so it cannot tell apart two children that share it.
        /// </summary>
        public string ChildName = "";
        public int QualityLevel;
    }

    public sealed class Vector3Data
    {
        public float x;
        public float y;
        public float z;
    }
}
