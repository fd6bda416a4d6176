using System.Numerics;
using Slashfall.Engine.Mathematics;

namespace Slashfall.Engine.Rendering.Portraits;

/// <summary>
/// One picture the renderer draws into a texture of its own: the renderers below
/// <see cref="Subject"/> (whether or not the subject is active in the scene), posed in front of a
/// camera of the picture's own. A HUD image shows it by naming <see cref="Key"/> as its texture.
/// </summary>
public sealed class PortraitRequest(string key)
{
    /// <summary>The texture's name; it starts with <see cref="PortraitStudio.KeyPrefix"/>.</summary>
    public string Key { get; } = key;

    /// <summary>What is drawn: this object's renderers and its descendants' (those active below it).</summary>
    public GameObject? Subject { get; set; }

    /// <summary>Runs just before the picture is drawn: dresses the subject for it.</summary>
    public Action? Prepare { get; set; }

    /// <summary>Where the subject's origin goes in front of the camera (at the picture's centre for zero).</summary>
    public Vector3 Position { get; set; }

    public Vector3 Scale { get; set; } = Vector3.One;

    /// <summary>The subject's turn about its own origin, applied before <see cref="Position"/>.</summary>
    public Quaternion Rotation { get; set; } = Quaternion.Identity;

    /// <summary>Distance of the camera from the picture's centre, along its view.</summary>
    public float CameraDistance { get; set; } = 3.2f;

    /// <summary>Vertical field of view, degrees.</summary>
    public float FieldOfView { get; set; } = 35f;

    /// <summary>What the picture shows behind the subject; see-through by default.</summary>
    public Color Background { get; set; } = new(0f, 0f, 0f, 0f);

    /// <summary>Width and height of the texture in pixels.</summary>
    public int Size { get; set; } = 256;

    /// <summary>Drawn again every frame (a turning preview); otherwise once, when first asked for.</summary>
    public bool Live { get; set; }

    /// <summary>Also make the greyed "off" picture, named <see cref="Key"/> plus <see cref="PortraitStudio.OffSuffix"/>.</summary>
    public bool WithOffPicture { get; set; }

    /// <summary>Set by the renderer once drawn; clear it to have a still picture drawn again.</summary>
    public bool Drawn { get; set; }
}
