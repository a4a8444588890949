namespace Corvane.Runtime.Environment.Weather;

/// <summary>How <see cref="QvCreatorUlit"/> lays a texture over its sphere.</summary>
public enum UVMode
{
    /// <summary>Longitude and latitude: u round the equator, v from the down pole (0) to the up pole (1).</summary>
    Sphere = 0,

    /// <summary>u as <see cref="Sphere"/>, v the height above the equator; the lower half all at v 0.</summary>
    Panorama = 1,

    /// <summary>As <see cref="Panorama"/>, the lower half a mirror of the upper.</summary>
    PanoramaMirrorDown = 2,

    /// <summary>A disc seen from below: the up pole at the centre, the equator at radius one half.</summary>
    Dome = 3,

    /// <summary>As <see cref="Dome"/>, the lower half a mirror of the upper.</summary>
    DomeMirrorDown = 4,

    /// <summary>Two mirrored domes side by side: the upper half on the right of the texture, the lower on the left.</summary>
    DomeDouble = 5,

    /// <summary>A disc looking along z, the back half a mirror of the front.</summary>
    FishEyeMirrored = 6,

    /// <summary>One disc for the whole sphere, looking along +z, the back pole on its rim.</summary>
    FishEye360 = 7,
}
