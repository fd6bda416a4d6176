using System.Numerics;
using Slashfall.Desktop.Audio;
using Slashfall.Desktop.Scenes;
using Slashfall.Engine;
using Slashfall.Engine.Audio;
using Slashfall.Engine.Content;
using Slashfall.Engine.Content.Assets;
using Slashfall.Engine.Physics;
using Slashfall.Engine.Rendering;
using Slashfall.Engine.StateMachines.Loading;
using Slashfall.Engine.StateMachines.Runtime;
using Slashfall.Engine.UI;
using Slashfall.Game.Blade;
using Slashfall.Game.Feedback;
using Xunit.Abstractions;

namespace Slashfall.Desktop.Tests.Audio;

/// <summary>
/// A row of twenty of the game's enemies cut in one stroke, with the game's own cut feedback asking
/// for the sounds and the game's mixer playing them into a recording: the voice limit holds, and
/// the pile of cuts, falls and combo blips does not clip.
/// </summary>
[Collection(Window.WindowCollection.Name)]
public sealed class CrowdCutMixTests(ITestOutputHelper output)
{
    private const int Enemies = 20;
    private const float Spacing = 0.9f;

    [Fact]
    public void TwentyEnemiesCutInOneStroke_StayWithinTheVoiceLimit_AndDoNotClip()
    {
        var content = new ContentFolder(Path.Combine(AppContext.BaseDirectory, "content"));
        var scene = Build(content);
        using var mix = new MixRecording(scene);
        var most = 0;
        mix.Run(60, tick: true);

        // The stroke: every enemy asks for its cut in the same frame, as a stroke through the row does.
        foreach (var enemy in scene.FindAllWithTag("Enemy"))
        {
            var chest = enemy.Transform.Position + new Vector3(0f, 1.1f, 0f);
            enemy.GetComponent<HeroKnifeSliceableAsync>()!.ManuelSlice(chest - new Vector3(1.5f, 0f, 0f), new Vector3(1f, 0.15f, 0f));
        }

        for (var frame = 0; frame < 300; frame++)
        {
            mix.Run(1, tick: true);
            most = Math.Max(most, mix.Mixer.PlayingCount());
        }

        var o = mix.Output;
        output.WriteLine(o.Summary("memory"));
        output.WriteLine($"most voices seen after a frame: {most}");
        Assert.True(o.Starts(SoundCue.Cut) >= 1, "no cut was heard");
        Assert.True(o.Starts(SoundCue.BodyFall) >= SoundMixer.VoicesPerSound, "the halves fell without a sound");
        Assert.InRange(o.MostVoices, SoundMixer.VoicesPerSound, SoundMixer.VoiceLimit);
        Assert.InRange(most, 1, SoundMixer.VoiceLimit);
        Assert.True(o.Peak < 1f, $"peak {o.Peak}");
        Assert.Equal(0, o.ClippedSamples);

        foreach (var root in scene.Roots.ToArray())
        {
            scene.Destroy(root);
        }

        scene.Tick(1f / 60f);
        scene.Physics().Dispose();
    }

    /// <summary>The row as a level builds it: the game's enemy template on the play plane, a camera, ground and the cut feedback.</summary>
    private static Scene Build(ContentFolder content)
    {
        var scene = new Scene("crowd cut");
        scene.Deliveries.FrameBudget = SceneCatalog.CutObjectsPerFrame;
        RenderAssets.Register(content.Root);
        MeshAssets.Register(content);
        FsmTypeRegistry.RegisterAssembly(typeof(CutWarmUp).Assembly);
        FsmSystem.Of(scene).Library = new FsmLibrary(content.Root);
        var width = (Enemies - 1) * Spacing;
        var camera = scene.CreateObject("Main Camera");
        camera.Tag = Tags.MainCamera;
        camera.AddComponent<Camera>();
        camera.Transform.Position = new Vector3(0f, 1.2f, 6f + (width * 0.5f));
        var ground = scene.CreateObject("Ground");
        ground.Transform.Position = new Vector3(0f, -0.5f, 0f);
        ground.AddComponent<BoxCollider>().size = new Vector3(width + 20f, 1f, 20f);
        var feedback = scene.CreateObject("Cut Feedback");
        feedback.AddComponent<UiCanvas>();
        feedback.AddComponent<CutFeedback>().sparkMaterial = AssetRegistry.Find<Material>("sparks");
        for (var e = 0; e < Enemies; e++)
        {
            content.Instantiate(scene, CutWarmUp.Template, new Vector3((e * Spacing) - (width * 0.5f), 0f, 0f), Quaternion.Identity);
        }

        return scene;
    }
}
