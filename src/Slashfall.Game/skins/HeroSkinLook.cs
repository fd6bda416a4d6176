using Slashfall.Engine;
using Slashfall.Engine.Diagnostics;
using Slashfall.Engine.Rendering;
using Slashfall.Game.GameData;
using Slashfall.Game.Platform;

namespace Slashfall.Game.Skins;

/// <summary>
/// Dresses the hero in the equipped hero skin when it starts: every renderer below it that uses a
/// material a look tints gets that colour (one shared copy per tint; the material assets stay as
/// they are), and only the worn look's parts show. The skins screen's preview calls <see cref="Show"/>.
/// </summary>
public sealed class HeroSkinLook : Component
{
    [SceneField]
    private HeroLook[] looks = [];

    private readonly List<Renderer> _renderers = [];
    private readonly List<Material?[]> _originals = [];
    private readonly Dictionary<MaterialTint, Material> _tinted = [];

    /// <summary>The skin last shown; empty before the first.</summary>
    public string Shown { get; private set; } = string.Empty;

    internal void Configure(HeroLook[] heroLooks) => looks = heroLooks;

    protected override void Start() =>
        Show(GameServices.Current.Settings.GetString(StoredKeys.CurrentPlayerSkin, StoredKeys.CurrentPlayerSkinDefault));

    /// <summary>Shows the named skin's look; an unknown name shows the hero as its template made it.</summary>
    public void Show(string skinName)
    {
        RememberOriginals();
        var look = Find(skinName);
        if (look is null && skinName.Length > 0 && skinName != StoredKeys.CurrentPlayerSkinDefault)
        {
            Log.Warning($"{GameObject.Name}: no look for hero skin \"{skinName}\"; the hero keeps its own");
        }

        for (var r = 0; r < _renderers.Count; r++)
        {
            var renderer = _renderers[r];
            var original = _originals[r];
            for (var m = 0; m < original.Length; m++)
            {
                renderer.SetSharedMaterial(m, Tinted(look, original[m]));
            }
        }

        foreach (var other in looks)
        {
            foreach (var part in other.parts)
            {
                part?.SetActive(ReferenceEquals(other, look));
            }
        }

        Shown = skinName;
    }

    private Material? Tinted(HeroLook? look, Material? original)
    {
        if (look is null || original is null)
        {
            return original;
        }

        foreach (var tint in look.tints)
        {
            if (tint.material != original.Name)
            {
                continue;
            }

            if (!_tinted.TryGetValue(tint, out var copy))
            {
                copy = new Material(original) { Name = original.Name + " (" + look.skinName + ")", Color = tint.colour };
                _tinted[tint] = copy;
            }

            return copy;
        }

        return original;
    }

    private void RememberOriginals()
    {
        if (_renderers.Count > 0)
        {
            return;
        }

        GameObject.GetComponentsInChildren(_renderers, includeInactive: true);
        foreach (var renderer in _renderers)
        {
            _originals.Add([.. renderer.sharedMaterials]);
        }
    }

    /// <summary>Whether a look for the named skin is set here.</summary>
    public bool Has(string skinName) => Find(skinName) is not null;

    private HeroLook? Find(string skinName)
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
