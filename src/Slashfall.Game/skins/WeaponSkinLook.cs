using Slashfall.Engine;
using Slashfall.Engine.Diagnostics;
using Slashfall.Engine.Mathematics;
using Slashfall.Engine.Rendering;
using Slashfall.Game.GameData;
using Slashfall.Game.Platform;

namespace Slashfall.Game.Skins;

/// <summary>
/// Dresses the blade in the equipped weapon skin when it starts: the trail's and blade's colour
/// through <see cref="Lighsaber.SetColour"/> and the blade's mesh. A skin without a look here keeps
/// the blade as its template made it. The skins screen's preview calls <see cref="Show"/>.
/// </summary>
public sealed class WeaponSkinLook : Component
{
    [SceneField]
    private WeaponLook[] looks = [];

    /// <summary>The object whose mesh filter shows the blade.</summary>
    [SceneField]
    private GameObject? model;

    private Mesh? _templateMesh;
    private Color _templateColour;
    private bool _remembered;

    /// <summary>The skin last shown; empty before the first.</summary>
    public string Shown { get; private set; } = string.Empty;

    internal void Configure(WeaponLook[] weaponLooks, GameObject? bladeModel)
    {
        looks = weaponLooks;
        model = bladeModel;
    }

    protected override void Start() =>
        Show(GameServices.Current.Settings.GetString(StoredKeys.CurrentWeaponSkin, StoredKeys.CurrentWeaponSkinCleanUpDefault));

    /// <summary>Shows the named skin's look; an unknown name shows the template's own.</summary>
    public void Show(string skinName)
    {
        var saber = GetComponent<Lighsaber>();
        var filter = model?.GetComponent<MeshFilter>();
        if (!_remembered)
        {
            _templateMesh = filter?.mesh;
            _templateColour = saber?.Colour ?? default;
            _remembered = true;
        }

        var look = Find(skinName);
        if (look is null && skinName.Length > 0 && skinName != StoredKeys.CurrentWeaponSkinCleanUpDefault)
        {
            Log.Warning($"{GameObject.Name}: no look for weapon skin \"{skinName}\"; the blade keeps its own");
        }

        saber?.SetColour(look?.colour ?? _templateColour);
        if (filter is not null)
        {
            filter.mesh = look?.mesh ?? _templateMesh;
        }

        Shown = skinName;
    }

    /// <summary>Whether a look for the named skin is set here.</summary>
    public bool Has(string skinName) => Find(skinName) is not null;

    private WeaponLook? Find(string skinName)
    {
        foreach (var look in looks)
        {
            if (look.skinName == skinName)
            {
                return look;
            }
        }

        return null;
    }
}
