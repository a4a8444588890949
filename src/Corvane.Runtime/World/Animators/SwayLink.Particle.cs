namespace Corvane.Runtime.World.Animators;

public sealed partial class SwayLink
{
    /// <summary>One simulated point of a chain: a bone, or the extra end point past a chain's last bone.</summary>
    public sealed class Particle
    {
        /// <summary>The bone; empty for the extra end point of a chain.</summary>
        public Transform? m_Transform;

        /// <summary>The parent point's index in the same chain list; -1 for the chain root.</summary>
        public int m_ParentIndex = -1;

        // The settings after the distribution curves and clamping.
        public float m_Damping;
        public float m_Elasticity;
        public float m_Stiffness;
        public float m_Inert;
        public float m_Radius;

        /// <summary>The length along the chain from its root to this point.</summary>
        public float m_BoneLength;

        /// <summary>The simulated world position, now and at the step before.</summary>
        public Vector3 m_Position;

        public Vector3 m_PrevPosition;

        /// <summary>For the end point: its offset in the parent bone's local space.</summary>
        public Vector3 m_EndOffset;

        /// <summary>The bone's local pose when the chain was built: its rest pose.</summary>
        public Vector3 m_InitLocalPosition;

        public Quaternion m_InitLocalRotation = Quaternion.Identity;
    }
}
