/*
 * Checks how fever reaches objects other than the meter: ground on the fever layer becomes
 * cuttable, the blade and its trail take the fever colour, and the rubble of the fever ground
 * pulses. The tests put their objects into the scene of one TemplateHost, arm a FeverMeter through
 * ArmedMeter and start fever with two RegisterCut calls. Frames are then stepped until InFever
 * drops, and the state after fever is checked. xUnit builds a new instance for each test, so no
 * stage is shared between tests.
 */
using Slashfall.Engine;
using Slashfall.Engine.Hosting;
using Slashfall.Engine.Mathematics;
using Slashfall.Engine.Rendering;
using Slashfall.Game.Blade;
using Slashfall.Game.Fever;
using Slashfall.Game.GameData;
using Slashfall.Game.Skins;

namespace Slashfall.Game.Tests.Skins;

/// <summary>What fever changes besides the meter: the fever ground, the blade's colour.</summary>
public sealed class FeverEffectsTests : IDisposable
{
    private readonly TemplateHost _stage = new();

    public void Dispose() => _stage.Dispose();

    /// <summary>
    /// The holder is inactive while the fields are set, so the meter first becomes active with its
    /// test values in place, and one frame runs before Arm. At 0.5 a cut, two cuts fill it (2 × 0.5
    /// = 1).
    /// </summary>
    private FeverMeter ArmedMeter(Lighsaber? blade = null)
    {
        var holder = _stage.Host.Scene.CreateObject("Fever");
        holder.SetActive(false);
        var meter = holder.AddComponent<FeverMeter>();
        meter.fillPerCut = 0.5f;
        meter.feverSeconds = 1f;
        meter.blade = blade;
        holder.SetActive(true);
        _stage.Host.Step();
        meter.Arm();
        return meter;
    }

    private HeroKnifeSliceableAsync Ground(string name, int layer)
    {
        var ground = _stage.Host.Scene.CreateObject(name);
        ground.Layer = layer;
        var sliceable = ground.AddComponent<HeroKnifeSliceableAsync>();
        // Only ground on the fever layer starts disabled; a piece on the Cuttable layer starts
        // enabled and shows whether the end of fever wrongly switches it off.
        sliceable.Enabled = layer != Layers.FeverGround;
        return sliceable;
    }

    [Fact]
    public void FeverGround_IsCuttableOnlyDuringFever_AndCutPiecesStayCuttable()
    {
        var ground = Ground("Fever Ground", Layers.FeverGround);
        var piece = Ground("Fever Ground (piece)", Layers.Cuttable);
        var meter = ArmedMeter();
        Assert.False(ground.Enabled);

        meter.RegisterCut();
        meter.RegisterCut();
        Assert.True(meter.InFever);
        Assert.True(ground.Enabled);

        _stage.Host.RunUntil(() => !meter.InFever, maxFrames: 300);
        Assert.False(ground.Enabled);
        Assert.True(piece.Enabled);
    }

    [Fact]
    public void AWeaponSkinPutOnDuringFever_ShowsWhenFeverEnds()
    {
        var blade = _stage.Content.TryInstantiate(_stage.Host.Scene, "blade");
        Assert.True(blade.Succeeded, blade.Error?.ToString());
        _stage.Host.Step();
        var saber = blade.Roots[0].GetComponent<Lighsaber>()!;
        var trail = _stage.Host.Scene.Find("Blade Trail")!.GetComponent<MeshRenderer>()!;
        var meter = ArmedMeter(saber);

        meter.RegisterCut();
        meter.RegisterCut();
        Assert.Equal(meter.feverColour, saber.ShownColour);
        // The new skin must not show through yet: the trail keeps the fever colour, and
        // toxicsword's red of 0.6 appears on blade and trail only once fever is over.
        blade.Roots[0].GetComponent<WeaponSkinLook>()!.Show("toxicsword");
        Assert.Equal(meter.feverColour, trail.SharedMaterial!.GetColor(Lighsaber.TrailColorProperty));

        _stage.Host.RunUntil(() => !meter.InFever, maxFrames: 300);

        Assert.Equal(0.6f, saber.ShownColour.R, 3);
        Assert.Equal(0.6f, trail.SharedMaterial!.GetColor(Lighsaber.TrailColorProperty).R, 3);
    }

    [Fact]
    public void FeverGround_PulsesWhileFeverLasts_AndRestsAfterwards()
    {
        var result = _stage.Content.TryInstantiate(_stage.Host.Scene, "fever-ground");
        Assert.True(result.Succeeded, result.Error?.ToString());
        var pulses = result.Roots[0].GetComponentsInChildren<FeverGroundPulse>();
        Assert.Equal(3, pulses.Count);
        var meter = ArmedMeter();
        // These frames pass before fever, so the colour read next is the resting one that the
        // later checks compare with.
        _stage.Host.RunFrames(10);
        var rest = pulses[0].Shown;
        Assert.All(pulses, p => Assert.Equal(rest, p.Shown));

        meter.RegisterCut();
        meter.RegisterCut();
        Assert.True(meter.InFever);
        var seen = new HashSet<Color>();
        // Collects the distinct colours of one rubble, for 20 frames at most, and stops early if
        // fever ends so that resting colours do not count.
        for (var frame = 0; frame < 20 && meter.InFever; frame++)
        {
            _stage.Host.Step();
            seen.Add(pulses[0].Shown);
        }

        Assert.True(seen.Count > 3, "the fever ground does not pulse during fever");
        Assert.Contains(seen, c => c.R > rest.R + 0.15f);

        _stage.Host.RunUntil(() => !meter.InFever, maxFrames: 300);
        // One more frame lets the pulses react to the end of fever before they are compared.
        _stage.Host.Step();
        Assert.All(pulses, p => Assert.Equal(rest, p.Shown));
        // Each rubble pulses its own copy: the shared fever-ground material stays at rest.
        Assert.NotSame(
            pulses[0].GetComponent<MeshRenderer>()!.GetSharedMaterial(0),
            pulses[1].GetComponent<MeshRenderer>()!.GetSharedMaterial(0));
    }
}
