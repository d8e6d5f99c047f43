namespace Redoubt.Engine;

/// <summary>Which way a line's band faces.</summary>
public enum LineAlignment
{
    /// <summary>Towards the camera, so it shows its full width from anywhere.</summary>
    View,

    /// <summary>Flat, facing the object's up axis: markings painted on the ground.</summary>
    Flat,
}
