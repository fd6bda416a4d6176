/*
 * Assembles a complete scene in code and returns it; motion begins only once its components run.
 * Build creates the scene and passes it to one helper after another, each adding its own group of
 * objects and materials. The single link between groups is the BoxDropper, which AddBoxes returns
 * and AddHud ties to its button, so the boxes have to be built before the HUD. The camera stands
 * at positive z looking towards the origin, so in the helpers a lower z means farther back.
 */
using System.Numerics;
using Slashfall.Engine;
using Slashfall.Engine.Rendering;
using Slashfall.Engine.UI;

namespace Slashfall.Desktop.Scenes.Demo;

/// <summary>
/// The showcase scene: every kind of render data at once. Lit boxes fall onto a textured ground
/// (moved kinematically here, not by physics), a scrolling laser line runs between two posts, a
/// coloured polyline curves overhead, a particle burst goes off every second and a half, a glowing
/// ball leaves a trail, a swinging blade sweeps a ribbon mesh rewritten every frame, and a HUD with
/// a working button sits on top.
/// Built in code until scenes are loaded from content files; it then becomes a scene file.
/// </summary>
internal static class DemoScene
{
    public const string SceneName = "Demo";

    public static Scene Build(SceneLaunch launch)
    {
        var scene = new Scene(SceneName);
        AddCameraAndLight(scene);
        AddGround(scene);
        var dropper = AddBoxes(scene);
        AddLaser(scene);
        AddCurve(scene);
        AddBurst(scene);
        AddTrail(scene);
        AddSweptBlade(scene);
        AddHud(scene, dropper);
        return scene;
    }

    private static void AddCameraAndLight(Scene scene)
    {
        var cameraObject = scene.CreateObject("Main Camera");
        cameraObject.Tag = Tags.MainCamera;
        var camera = cameraObject.AddComponent<Camera>();
        camera.fieldOfView = 52f;
        camera.backgroundColor = new Color(0.09f, 0.11f, 0.17f);
        // The position is set before LookAt, because the direction is worked out from where the
        // camera stands. From here the view drops 3.6 over a distance of 13.5, about 15 degrees
        // downwards.
        cameraObject.Transform.Position = new Vector3(0f, 6.2f, 13.5f);
        cameraObject.Transform.LookAt(new Vector3(0f, 2.6f, 0f));

        var sun = scene.CreateObject("Sun").AddComponent<Light>();
        sun.color = new Color(1f, 0.96f, 0.88f);
        sun.intensity = 1.05f;
        sun.ambientColor = new Color(0.28f, 0.31f, 0.4f);
        // The sun is given no position, so this point serves as a direction only while the light
        // sits at the origin: down, slightly left and away from the camera. Moving the light would
        // change the angle of the sunlight.
        sun.Transform.LookAt(new Vector3(-0.45f, -1f, -0.6f));
    }

    private static void AddGround(Scene scene)
    {
        var material = new Material("Ground")
        {
            Color = new Color(0.55f, 0.62f, 0.72f),
            MainTexture = "textures/checker.png",
            MainTextureScale = new Vector2(50f, 50f),
        };
        material.SetTexture("_Noise", "textures/noise.png");
        material.SetTextureScale("_Noise", new Vector2(12f, 12f));

        var ground = scene.CreateObject("Ground");
        ground.AddComponent<MeshFilter>().mesh = Primitives.Plane(120f, 40);
        ground.AddComponent<MeshRenderer>().SharedMaterial = material;
    }

    /// <summary>
    /// The number of colours decides the number of boxes, six here. BoxDropper lays them out in
    /// rows of three by their place in the list, so adding colours adds rows farther back and
    /// higher drops.
    /// </summary>
    private static BoxDropper AddBoxes(Scene scene)
    {
        ReadOnlySpan<Color> colors =
        [
            new(0.93f, 0.33f, 0.29f), new(0.98f, 0.71f, 0.22f), new(0.3f, 0.75f, 0.45f),
            new(0.26f, 0.55f, 0.93f), new(0.7f, 0.42f, 0.9f), new(0.95f, 0.55f, 0.7f),
        ];

        var dropper = scene.CreateObject("Box Dropper").AddComponent<BoxDropper>();
        for (var i = 0; i < colors.Length; i++)
        {
            var box = Primitives.CreateObject(scene, PrimitiveType.Cube, $"Box {(char)('A' + i)}", new Material($"Box {i}") { Color = colors[i] });
            // Sizes cycle through 0.9, 1.05 and 1.2, one for each column of the drop pattern, so
            // both rows look alike.
            var size = 0.9f + (i % 3 * 0.15f);
            box.Transform.LocalScale = new Vector3(size);
            var fall = box.AddComponent<KinematicFall>();
            // Has to follow the scale set above: half of the cube's edge, 0.45 for the smallest
            // box. Change one without the other and the box comes to rest sunk into the ground or
            // floating over it.
            fall.halfSize = size * 0.5f;
            // The list must be filled before the dropper's Start runs, since the first drop
            // happens there.
            dropper.boxes.Add(fall);
        }

        return dropper;
    }

    private static void AddLaser(Scene scene)
    {
        var from = new Vector3(-3.4f, 0.9f, -1.6f);
        var to = new Vector3(3.4f, 1.7f, -1.6f);
        var post = new Material("Post") { Color = new Color(0.25f, 0.27f, 0.32f) };
        foreach (var end in (ReadOnlySpan<Vector3>)[from, to])
        {
            var emitter = Primitives.CreateObject(scene, PrimitiveType.Cylinder, "Laser Post", post);
            // The same value serves as height scale and, below, as centre height, so a cylinder
            // reaching one unit either way from its middle stands on y = 0. For the end at 0.9 it
            // is 0.6, putting the top at 1.2; for 1.7 it is 1.0, with the top at 2.0. The beam
            // thus meets each post 0.3 below its top.
            emitter.Transform.LocalScale = new Vector3(0.4f, end.Y * 0.5f + 0.15f, 0.4f);
            emitter.Transform.Position = new Vector3(end.X, emitter.Transform.LocalScale.Y, end.Z);
        }

        var laser = scene.CreateObject("Laser");
        var line = laser.AddComponent<LineRenderer>();
        line.SetPositions([from, to]);
        line.Width = 0.5f;
        line.startColor = new Color(1f, 0.3f, 0.25f);
        line.endColor = new Color(1f, 0.45f, 0.3f);
        line.SharedMaterial = new Material("Laser")
        {
            Shading = MaterialShading.Unlit,
            Blend = MaterialBlend.Additive,
            MainTexture = "textures/beam.png",
        };
        laser.AddComponent<TextureScroll>();
    }

    private static void AddCurve(Scene scene)
    {
        var line = scene.CreateObject("Curve").AddComponent<LineRenderer>();
        var points = new Vector3[32];
        for (var i = 0; i < points.Length; i++)
        {
            // Dividing by 31 rather than 32 makes the last point reach t = 1 and so x = 3.6,
            // mirroring the start at -3.6. Without the cast, integer division would give 0 for
            // every point but the last.
            var t = (float)i / (points.Length - 1);
            // The sine makes one and a half waves, keeping y between 6.1 and 6.9. Both ends lie at
            // 6.5, because the sine is zero at each.
            points[i] = new Vector3(-3.6f + (7.2f * t), 6.5f + (MathF.Sin(t * MathF.Tau * 1.5f) * 0.4f), -2.5f);
        }

        line.SetPositions(points);
        line.startWidth = 0.05f;
        line.endWidth = 0.2f;
        line.startColor = new Color(1f, 0.85f, 0.2f);
        line.endColor = new Color(0.9f, 0.2f, 0.8f);
        line.SharedMaterial = new Material("Curve") { Shading = MaterialShading.Unlit, Blend = MaterialBlend.Transparent };
    }

    private static void AddBurst(Scene scene)
    {
        var burst = scene.CreateObject("Burst");
        burst.Transform.Position = new Vector3(0f, 3.6f, -2.2f);
        var system = burst.AddComponent<ParticleSystem>();
        system.duration = 1.5f;
        // With no steady rate, the 90 particles of the burst at time 0 are all that is emitted.
        // The longest lifetime, 1.3, is shorter than the duration of 1.5, so one burst has died
        // out before a cycle ends.
        system.rateOverTime = 0f;
        system.bursts = [new ParticleBurst(0f, 90)];
        system.shape = ParticleShape.Sphere;
        system.shapeRadius = 0.25f;
        system.startSpeed = new FloatRange(2f, 4.5f);
        system.startLifetime = new FloatRange(0.7f, 1.3f);
        system.startSize = new FloatRange(0.3f, 0.6f);
        system.gravityModifier = 0.45f;
        system.endSizeMultiplier = 0.3f;
        system.colorOverLifetime = new Gradient
        {
            keys =
            [
                new(0f, new Color(1f, 0.97f, 0.7f)),
                new(0.35f, new Color(1f, 0.6f, 0.18f, 0.95f)),
                new(1f, new Color(0.85f, 0.12f, 0.05f, 0f)),
            ],
        };
        system.material = new Material("Sparks") { Shading = MaterialShading.Unlit, Blend = MaterialBlend.Additive };
    }

    private static void AddTrail(Scene scene)
    {
        var glow = new Material("Glow") { Shading = MaterialShading.Unlit, Color = new Color(0.85f, 0.97f, 1f) };
        var ball = Primitives.CreateObject(scene, PrimitiveType.Sphere, "Comet", glow);
        ball.Transform.LocalScale = new Vector3(0.3f);
        var path = ball.AddComponent<FigureEightPath>();
        path.center = new Vector3(0f, 4.6f, 0.8f);

        // The trail sits on the ball itself, so it follows whatever FigureEightPath does with that
        // object. Its width and alpha both run to 0, which lets the tail thin out and fade rather
        // than end in a hard edge.
        var trail = ball.AddComponent<TrailRenderer>();
        trail.time = 0.8f;
        trail.startWidth = 0.3f;
        trail.endWidth = 0f;
        trail.startColor = new Color(0.35f, 0.9f, 1f);
        trail.endColor = new Color(0.2f, 0.35f, 1f, 0f);
        trail.SharedMaterial = new Material("Trail") { Shading = MaterialShading.Unlit, Blend = MaterialBlend.Additive };
    }

    private static void AddSweptBlade(Scene scene)
    {
        var pivot = scene.CreateObject("Blade Pivot");
        pivot.Transform.Position = new Vector3(1.3f, 4.9f, 0.2f);
        pivot.AddComponent<SwingingArm>();

        var steel = new Material("Steel") { Color = new Color(0.82f, 0.86f, 0.92f) };
        var blade = Primitives.CreateObject(scene, PrimitiveType.Cube, "Blade", steel, pivot.Transform);
        blade.Transform.LocalScale = new Vector3(0.12f, 1.7f, 0.05f);
        // Raised by half its length of 1.7, the blade starts at the pivot and swings from its end,
        // not from its middle.
        blade.Transform.LocalPosition = new Vector3(0f, 0.85f, 0f);
        // Tip and base hang from the pivot, not from the blade, whose uneven scale would stretch
        // their offsets: 1.7 would become 2.89. The tip matches the blade's far end, so a change
        // of blade length must be made here as well.
        var tip = scene.CreateObject("Tip", pivot.Transform);
        tip.Transform.LocalPosition = new Vector3(0f, 1.7f, 0f);
        var bladeBase = scene.CreateObject("Base", pivot.Transform);
        bladeBase.Transform.LocalPosition = new Vector3(0f, 0.35f, 0f);

        // The ribbon is a root object, so the pivot's swing does not carry it along. Its filter
        // gets no mesh here; SweptRibbon works from the two markers handed to it below.
        var ribbon = scene.CreateObject("Swept Ribbon");
        ribbon.AddComponent<MeshFilter>();
        ribbon.AddComponent<MeshRenderer>().SharedMaterial = new Material("Ribbon")
        {
            Shading = MaterialShading.Unlit,
            Blend = MaterialBlend.Additive,
            DoubleSided = true,
            Color = new Color(1f, 0.35f, 0.3f),
        };
        var swept = ribbon.AddComponent<SweptRibbon>();
        swept.tip = tip.Transform;
        swept.bladeBase = bladeBase.Transform;
    }

    private static void AddHud(Scene scene, BoxDropper dropper)
    {
        var canvas = scene.CreateObject("HUD").AddComponent<UiCanvas>();

        var title = scene.CreateObject("Title", canvas.Transform).AddComponent<UiText>();
        title.Place(new Vector2(0.5f, 0f), new Vector2(0f, 34f), new Vector2(520f, 60f));
        title.text = "SLASHFALL";
        title.fontSize = 52f;

        var subtitle = scene.CreateObject("Subtitle", canvas.Transform).AddComponent<UiText>();
        // This offset is 62 below the title's, just over the title's height of 60, so the two
        // boxes stay apart.
        subtitle.Place(new Vector2(0.5f, 0f), new Vector2(0f, 96f), new Vector2(520f, 30f));
        subtitle.text = "render showcase  -  F3: frame time";
        subtitle.fontSize = 20f;
        subtitle.color = new Color(0.75f, 0.8f, 0.9f);

        var panel = scene.CreateObject("Bottom Panel", canvas.Transform).AddComponent<UiPanel>();
        panel.anchorMin = new Vector2(0f, 1f);
        panel.anchorMax = new Vector2(1f, 1f);
        panel.pivot = new Vector2(0.5f, 1f);
        panel.anchoredPosition = new Vector2(0f, -24f);
        // The anchors span the full width, so the -48 is taken off it, leaving 24 free at each
        // side: a canvas 1280 wide gives a panel of 1232. The height of 120 is absolute because
        // both anchors share the same y, and the offset of -24 leaves the same gap below.
        panel.sizeDelta = new Vector2(-48f, 120f);
        panel.color = new Color(0.02f, 0.03f, 0.06f, 0.55f);
        panel.cornerRadius = 20f;

        var button = scene.CreateObject("Drop Button", panel.Transform).AddComponent<UiButton>();
        button.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(280f, 72f));
        button.color = new Color(1f, 0.62f, 0.2f);
        // A click works in mid-fall too: DropAll sends every box up again and restarts the rest
        // timer. It goes on with the same random sequence, so each drop scatters the boxes
        // differently.
        button.Clicked += _ => dropper.DropAll();

        var label = scene.CreateObject("Label", button.Transform).AddComponent<UiText>();
        label.Fill();
        label.text = "DROP BOXES";
        label.fontSize = 30f;
        label.color = new Color(0.12f, 0.08f, 0.05f);
    }
}
