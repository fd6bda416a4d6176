/*
 * Checks the physics world's ray, box-sweep and overlap queries, and its layer matrix, against
 * small scenes whose answers can be worked out by hand. A test builds its own PhysicsScene, places
 * boxes by centre and full size, then queries `s.World`. Sweep and overlap boxes are passed as
 * half extents instead, so 0.5 there matches a placed box of size 1. Only the layer matrix test
 * runs the simulation; the others query straight after placing their colliders.
 */
using System.Numerics;
using Slashfall.Engine.Physics;
using Slashfall.Engine.Physics.Queries;
using Slashfall.Testing.Scenes;

namespace Slashfall.Engine.Tests.Physics;

public sealed class QueryTests
{
    [Fact]
    public void Raycast_FindsTheNearestCollider_WithPointNormalDistanceAndBody()
    {
        using var s = new PhysicsScene();
        s.StaticBox(new Vector3(0f, 0f, -8f), Vector3.One, name: "far");
        // The nearer box is made second, so a query that returned the first collider made would
        // fail.
        var near = s.Box(new Vector3(0f, 0f, -4f), name: "near");
        near.GetComponent<Rigidbody>()!.useGravity = false;

        Assert.True(s.World.Raycast(new Vector3(0f, 0f, 0f), -Vector3.UnitZ, out var hit, 100f));

        Assert.Equal("near", hit.Collider!.Name);
        // The box is centred at z = -4 and one unit deep, so its near face, and the hit, lie at
        // -3.5.
        Assert.Equal(3.5f, hit.Distance, 3);
        Assert.True(Vector3.Distance(new Vector3(0f, 0f, -3.5f), hit.Point) < 1e-3f);
        Assert.True(Vector3.Dot(hit.Normal, Vector3.UnitZ) > 0.999f, $"normal should face the ray: {hit.Normal}");
        Assert.Same(near.GetComponent<Rigidbody>(), hit.Rigidbody);
    }

    /// <summary>
    /// The near face is at z = -3.5, so the two distances bracket it: 3.4 ends just short and 3.6
    /// just reaches.
    /// </summary>
    [Theory]
    [InlineData(3.4f, false)]
    [InlineData(3.6f, true)]
    public void Raycast_StopsAtItsMaximumDistance(float maxDistance, bool expectHit)
    {
        using var s = new PhysicsScene();
        s.StaticBox(new Vector3(0f, 0f, -4f), Vector3.One);

        Assert.Equal(expectHit, s.World.Raycast(Vector3.Zero, -Vector3.UnitZ, out _, maxDistance));
    }

    [Fact]
    public void Raycast_FromInsideACollider_SkipsIt_AndFindsTheNextOne()
    {
        using var s = new PhysicsScene();
        // The ray starts at the centre of this box, which must not count as a hit at distance
        // zero.
        s.StaticBox(Vector3.Zero, Vector3.One, name: "emitter");
        s.StaticBox(new Vector3(0f, 0f, -5f), Vector3.One, name: "wall");

        Assert.True(s.World.Raycast(Vector3.Zero, -Vector3.UnitZ, out var hit));

        Assert.Equal("wall", hit.Collider!.Name);
    }

    [Fact]
    public void RaycastAll_ListsEveryColliderOnTheRay_NearestFirst()
    {
        using var s = new PhysicsScene();
        // Placed out of distance order, so neither creation order nor its reverse passes for
        // nearest first.
        foreach (var z in new[] { -9f, -3f, -6f })
        {
            s.StaticBox(new Vector3(0f, 0f, z), Vector3.One, name: $"at{-z}");
        }

        var hits = s.World.RaycastAll(Vector3.Zero, -Vector3.UnitZ);
        // Deliberately one slot short of the three hits: the count returned is what was written,
        // not what was found, and the nearest two must be the ones kept.
        var buffer = new RaycastHit[2];
        var count = s.World.RaycastNonAlloc(Vector3.Zero, -Vector3.UnitZ, buffer);

        Assert.Equal(["at3", "at6", "at9"], hits.Select(h => h.Collider!.Name));
        Assert.Equal(2, count);
        Assert.Equal(["at3", "at6"], buffer.Select(h => h.Collider!.Name));
    }

    [Fact]
    public void BoxCast_ReportsTheFirstColliderAlongTheSweep_NotOnesBesideThePath()
    {
        using var s = new PhysicsScene();
        s.StaticBox(new Vector3(0f, 0f, -6f), Vector3.One, name: "second");
        // Spans x from 0.4 to 1.4, while the swept box spans -0.5 to 0.5. They overlap by only
        // 0.1, and a plain ray down the middle would miss this box and strike "second".
        s.StaticBox(new Vector3(0.9f, 0f, -3f), Vector3.One, name: "first");
        // Nearest in z, but it starts at x = 2.5, well clear of the swept path.
        s.StaticBox(new Vector3(3f, 0f, -1f), Vector3.One, name: "beside");

        Assert.True(s.World.BoxCast(Vector3.Zero, new Vector3(0.5f), -Vector3.UnitZ, out var hit, Quaternion.Identity, 20f));

        Assert.Equal("first", hit.Collider!.Name);
        // Distance is the travel of the swept box, not the depth of the hit: its front starts at
        // -0.5 and meets the face at -2.5, so it moves 2.
        Assert.Equal(2f, hit.Distance, 2);
        Assert.True(Vector3.Dot(hit.Normal, Vector3.UnitZ) > 0.99f, $"normal faces back along the sweep: {hit.Normal}");
        Assert.InRange(hit.Point.Z, -2.55f, -2.45f);
    }

    [Fact]
    public void BoxCast_RespectsRotationAndDistance()
    {
        using var s = new PhysicsScene();
        s.StaticBox(new Vector3(0f, 0f, -3f), Vector3.One, name: "wall");
        var turned = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 4f);

        // A 1 x 1 box turned 45 degrees reaches 0.707 ahead of its centre instead of 0.5.
        Assert.True(s.World.BoxCast(Vector3.Zero, new Vector3(0.5f), -Vector3.UnitZ, out var hit, turned, 10f));
        Assert.Equal(2.5f - MathF.Sqrt(0.5f), hit.Distance, 2);
        // Unturned, the box needs 2.5 - 0.5 = 2 of travel, so 1.9 falls short. The turned box
        // would have touched after about 1.79, so this also fails if the rotation is ignored.
        Assert.False(s.World.BoxCast(Vector3.Zero, new Vector3(0.5f), -Vector3.UnitZ, out _, Quaternion.Identity, 1.9f));
    }

    [Fact]
    public void BoxCast_StartingInsideAnObjectsOwnCollider_DoesNotReportIt()
    {
        using var s = new PhysicsScene();
        s.StaticBox(Vector3.Zero, Vector3.One, name: "self");
        s.StaticBox(new Vector3(0f, -4f, 0f), Vector3.One, name: "floor");

        // The swept box (half extent 0.25) begins wholly inside "self" (half extent 0.5), as when
        // an object sweeps from its own position.
        Assert.True(s.World.BoxCast(Vector3.Zero, new Vector3(0.25f), -Vector3.UnitY, out var hit));

        Assert.Equal("floor", hit.Collider!.Name);
    }

    [Fact]
    public void Overlaps_ListEachColliderOnce_InTheOrderTheyCameAlive_WhateverTheirPlace()
    {
        using var s = new PhysicsScene();
        // Neither alphabetical nor in order of place: the boxes sit on a circle of radius 2, 1.3
        // radians apart, so only creation order gives this sequence.
        var names = new[] { "c", "a", "e", "b", "d" };
        for (var i = 0; i < names.Length; i++)
        {
            s.StaticBox(new Vector3(MathF.Cos(i * 1.3f) * 2f, 0f, MathF.Sin(i * 1.3f) * 2f), new Vector3(0.5f), name: names[i]);
        }

        var twoOnOne = s.StaticBox(new Vector3(0f, 1f, 0f), new Vector3(0.2f), name: "double");
        // A second collider on the same object. Overlaps list colliders, not objects, so the name
        // is expected twice.
        twoOnOne.AddComponent<SphereCollider>().radius = 0.1f;

        var sphere = s.World.OverlapSphere(Vector3.Zero, 3f).Select(c => c.Name).ToArray();
        var box = s.World.OverlapBox(Vector3.Zero, new Vector3(3f), Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.3f)).Select(c => c.Name).ToArray();

        Assert.Equal(["c", "a", "e", "b", "d", "double", "double"], sphere);
        Assert.Equal(sphere, box);
        // Asking again must give the same order, so callers can rely on it from one query to the
        // next.
        Assert.Equal(sphere, s.World.OverlapSphere(Vector3.Zero, 3f).Select(c => c.Name).ToArray());
    }

    [Fact]
    public void OverlapSphere_IsExact_NotJustBoundingBoxes()
    {
        using var s = new PhysicsScene();
        s.StaticBox(new Vector3(1.8f, 1.8f, 0f), new Vector3(0.5f), name: "corner");

        // The sphere's bounding box reaches the cube; the sphere itself does not (the near edge is 2.19 away).
        Assert.Empty(s.World.OverlapSphere(Vector3.Zero, 2f));
        // The cube's nearest edge is at (1.55, 1.55), which is 1.55 * √2 = 2.19 away. A radius of
        // 2.25 reaches it, which shows that the empty result above came from the distance and not
        // from a missing collider.
        Assert.Single(s.World.OverlapSphere(Vector3.Zero, 2.25f));
    }

    [Fact]
    public void OverlapBoxNonAlloc_FillsTheCallersBuffer()
    {
        using var s = new PhysicsScene();
        s.StaticBox(Vector3.Zero, Vector3.One, name: "one");
        s.StaticBox(new Vector3(0.5f, 0f, 0f), Vector3.One, name: "two");
        // Room for one although both boxes overlap the query: the result is cut to the buffer's
        // length, and the collider made first is the one kept.
        var buffer = new Collider[1];

        Assert.Equal(1, s.World.OverlapBoxNonAlloc(Vector3.Zero, new Vector3(2f), buffer, Quaternion.Identity));
        Assert.Equal("one", buffer[0].Name);
    }

    [Fact]
    public void LayerMask_SelectsLayers_AndIgnoreRaycastIsSkippedByDefault()
    {
        using var s = new PhysicsScene();
        s.StaticBox(new Vector3(0f, 0f, -2f), Vector3.One, name: "hidden", layer: Layers.IgnoreRaycast);
        s.StaticBox(new Vector3(0f, 0f, -4f), Vector3.One, name: "cuttable", layer: Layers.Cuttable);
        s.StaticBox(new Vector3(0f, 0f, -6f), Vector3.One, name: "plain");

        // The three boxes stand in line, so the name that comes back tells which layers the mask
        // let through: the default mask passes over "hidden", the Default bit alone also passes
        // over "cuttable", and all bits stop at the first box.
        Assert.True(s.World.Raycast(Vector3.Zero, -Vector3.UnitZ, out var byDefault));
        Assert.True(s.World.Raycast(Vector3.Zero, -Vector3.UnitZ, out var onlyDefault, layerMask: 1 << Layers.Default));
        Assert.True(s.World.Raycast(Vector3.Zero, -Vector3.UnitZ, out var everything, layerMask: ~0));

        Assert.Equal("cuttable", byDefault.Collider!.Name);
        Assert.Equal("plain", onlyDefault.Collider!.Name);
        Assert.Equal("hidden", everything.Collider!.Name);
        // The sphere covers z from -7 to -1 and so touches all three boxes; only the mask narrows
        // the result to one.
        Assert.Equal(["cuttable"], s.World.OverlapSphere(new Vector3(0f, 0f, -4f), 3f, Layers.GetMask("Cuttable")).Select(c => c.Name));
    }

    /// <summary>
    /// The first two rows let the world's flag decide. The last two set the flag against the
    /// query's own choice, which must win.
    /// </summary>
    [Theory]
    [InlineData(true, QueryTriggerInteraction.UseGlobal, "trigger")]
    [InlineData(false, QueryTriggerInteraction.UseGlobal, "solid")]
    [InlineData(true, QueryTriggerInteraction.Ignore, "solid")]
    [InlineData(false, QueryTriggerInteraction.Collide, "trigger")]
    public void QueriesHitTriggers_FollowsTheGlobalSetting_UnlessTheQueryChooses(bool global, QueryTriggerInteraction choice, string expected)
    {
        using var s = new PhysicsScene();
        s.StaticBox(new Vector3(0f, 0f, -2f), Vector3.One, name: "trigger", trigger: true);
        s.StaticBox(new Vector3(0f, 0f, -4f), Vector3.One, name: "solid");
        s.World.QueriesHitTriggers = global;

        Assert.True(s.World.Raycast(Vector3.Zero, -Vector3.UnitZ, out var ray, triggers: choice));
        Assert.True(s.World.BoxCast(Vector3.Zero, new Vector3(0.1f), -Vector3.UnitZ, out var sweep, Quaternion.Identity, triggers: choice));
        // Reaches z from -4.2 to -1.8, into both boxes. A ray or sweep stops at the nearer
        // trigger, but an overlap lists the solid box as well.
        var overlap = s.World.OverlapBox(new Vector3(0f, 0f, -3f), new Vector3(0.5f, 0.5f, 1.2f), Quaternion.Identity, triggers: choice);

        Assert.Equal(expected, ray.Collider!.Name);
        Assert.Equal(expected, sweep.Collider!.Name);
        Assert.Equal(expected == "trigger" ? ["trigger", "solid"] : ["solid"], overlap.Select(c => c.Name));
    }

    [Fact]
    public void LayerMatrix_KeepsIgnoredLayersApart_AndTheirTriggersSilent()
    {
        using var s = new PhysicsScene();
        s.World.IgnoreLayerCollision(Layers.Bullet, Layers.Default);
        s.Ground();
        var bullet = s.Box(new Vector3(0f, 1f, 0f), name: "bullet");
        bullet.Layer = Layers.Bullet;
        var other = s.Box(new Vector3(3f, 1f, 0f), name: "other");
        // Lies under the ground at y from -4 to -2, right in the bullet's path, so the bullet
        // passes through it on its way below -5. It is on the default layer, so the ignored pair
        // must silence its trigger events too.
        var volume = s.StaticBox(new Vector3(0f, -3f, 0f), new Vector3(2f), name: "volume", trigger: true);
        var ears = volume.AddComponent<ContactRecorder>();

        s.RunSeconds(1.5f);

        Assert.True(bullet.Transform.Position.Y < -5f, "a bullet-layer body falls through default-layer ground");
        // Control: a default-layer box still rests on the ground, its centre half a unit up.
        Assert.InRange(other.Transform.Position.Y, 0.45f, 0.55f);
        Assert.Empty(ears.Events);
        // Asked with the layers swapped, since ignoring a pair holds both ways.
        Assert.True(s.World.GetIgnoreLayerCollision(Layers.Default, Layers.Bullet));
    }

    [Fact]
    public void BatchedRaycasts_OnAllCores_GiveTheSameHitsAsOneByOne()
    {
        using var s = new PhysicsScene();
        for (var i = 0; i < 50; i++)
        {
            // Five rows of ten, two units apart in depth. Box 37, for example, stands at x = 2, z
            // = -9; since 37 % 3 is 1, it is on the default layer.
            s.StaticBox(new Vector3((i % 10) - 5f, 0f, -3f - (i / 10 * 2f)), new Vector3(0.6f), name: $"b{i}", layer: i % 3 == 0 ? Layers.Cuttable : Layers.Default);
        }

        var commands = new RaycastCommand[2000];
        // A fixed seed, so each run casts the same rays and a failure can be repeated.
        var random = new Random(7);
        for (var i = 0; i < commands.Length; i++)
        {
            var direction = new Vector3((float)(random.NextDouble() - 0.5), (float)(random.NextDouble() - 0.5) * 0.2f, -1f);
            // Directions are left unnormalised, and the masks alternate, so neighbouring commands
            // in the batch must not share a mask.
            commands[i] = new RaycastCommand(new Vector3(0f, 0f, 2f), direction, 30f, i % 2 == 0 ? Layers.DefaultQueryMask : Layers.GetMask("Cuttable"));
        }

        var batched = new RaycastHit[commands.Length];
        s.World.RaycastBatch(commands, batched);

        var hits = 0;
        for (var i = 0; i < commands.Length; i++)
        {
            var c = commands[i];
            // A miss is compared as the default hit, so a batch slot whose ray strikes nothing
            // must hold exactly that.
            var single = s.World.Raycast(c.Origin, c.Direction, out var h, c.MaxDistance, c.LayerMask) ? h : default;
            Assert.Equal(single, batched[i]);
            hits += single.Collider is null ? 0 : 1;
        }

        // Guards against an empty pass: if the rays all missed, the default hits would still match
        // one another.
        Assert.True(hits > 200, $"the scene should be hit often: {hits}");
    }
}
