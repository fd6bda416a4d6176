/*
 * Tests that a mesh collider's hull follows an even change of scale without being rebuilt, and
 * that the scaled hull agrees with independent references. The collider tests set a scale, step
 * the host so that the collider updates its solver shape, and then read `Shape`; HullOf digs out
 * the hull beneath it to tell reuse from rebuilding. One test skips the scene and compares
 * ScaledHullShape directly with Jitter's TransformedShape. The rest cover a piece shrinking on the
 * ground, a scale of zero, and new points.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;
using Slashfall.Engine.Physics;
using Slashfall.Engine.Physics.Shapes;
using Slashfall.Testing.Scenes;

namespace Slashfall.Engine.Tests.Physics;

/// <summary>A hull body whose scale changes evenly (a cut half shrinking away) takes its hull scaled, with the mass and shape a new hull at that scale would have.</summary>
public sealed class ShrinkingHullTests
{
    // A lopsided cloud, so that centre and inertia are not trivial.
    private static readonly Vector3[] Cloud =
    [
        new(-0.5f, -0.3f, -0.4f), new(0.6f, -0.3f, -0.4f), new(-0.5f, 0.4f, -0.4f), new(0.2f, 0.5f, -0.3f),
        new(-0.4f, -0.3f, 0.5f), new(0.6f, -0.2f, 0.4f), new(-0.5f, 0.4f, 0.3f), new(0.1f, 0.6f, 0.5f), new(0.9f, 0.1f, 0f),
    ];

    /// <summary>
    /// Gravity is off so that steps taken only to update the shape leave the piece where it is;
    /// tests that need it to fall turn it back on. Step the host before reading the collider's
    /// shape.
    /// </summary>
    private static (GameObject Piece, MeshCollider Hull, Rigidbody Body) Piece(PhysicsScene s, float scale, string name = "piece")
    {
        var piece = s.Scene.CreateObject(name);
        piece.Transform.Position = new Vector3(0f, 3f, 0f);
        piece.Transform.LocalScale = new Vector3(scale);
        var hull = piece.AddComponent<MeshCollider>();
        hull.SetPoints(Cloud);
        var body = piece.AddComponent<Rigidbody>();
        body.useGravity = false;
        return (piece, hull, body);
    }

    [Theory]
    [InlineData(0.5f)]
    [InlineData(0.1f)]
    [InlineData(1.7f)]
    public void EvenlyScaledHull_HasTheShapeAndMassOfAHullBuiltAtThatScale(float scale)
    {
        using var s = new PhysicsScene();
        var (piece, shrunk, _) = Piece(s, 1f);
        s.Host.Step();
        var hull = HullOf(shrunk);
        // The scale changes after a first step, so a hull at full size already exists. The second
        // scene below starts at the final scale and builds its hull there.
        piece.Transform.LocalScale = new Vector3(scale);
        s.Host.Step();
        using var fresh = new PhysicsScene();
        var (_, built, _) = Piece(fresh, scale);
        fresh.Host.Step();

        // The very same hull object must still be in use; equal numbers from a rebuilt hull would
        // not do.
        Assert.Same(hull, HullOf(shrunk));
        shrunk.Shape!.CalculateMassInertia(out var inertia, out var center, out var mass);
        built.Shape!.CalculateMassInertia(out var expectedInertia, out var expectedCenter, out var expectedMass);
        // The tolerance is a share of the expected mass because mass goes with the cube of the
        // scale: at 0.1 it is a thousandth of the full one, and a fixed tolerance would hide
        // errors.
        Assert.Equal(expectedMass, mass, expectedMass * 1e-4f);
        Assert.True(Vector3.Distance(expectedCenter, center) < 1e-5f * scale, $"centre {(Vector3)center} against {(Vector3)expectedCenter}");
        // The sum of the diagonal serves as the yardstick for all entries. The off-diagonal ones
        // may be close to zero, where a tolerance relative to themselves would be too strict.
        var size = MathF.Abs(expectedInertia.M11) + MathF.Abs(expectedInertia.M22) + MathF.Abs(expectedInertia.M33);
        foreach (var (actual, expected) in new[]
        {
            (inertia.M11, expectedInertia.M11), (inertia.M22, expectedInertia.M22), (inertia.M33, expectedInertia.M33),
            (inertia.M12, expectedInertia.M12), (inertia.M13, expectedInertia.M13), (inertia.M23, expectedInertia.M23),
        })
        {
            Assert.Equal(expected, actual, size * 1e-4f);
        }

        for (var i = 0; i < 20; i++)
        {
            var direction = Vector3.Normalize(new Vector3(MathF.Sin(i * 1.3f), MathF.Cos(i * 0.7f), MathF.Sin(i * 2.1f + 0.4f)));
            shrunk.Shape.SupportMap(direction, out var point);
            built.Shape.SupportMap(direction, out var expected);
            // Compares how far the shapes reach along the direction, not the points themselves:
            // where a face or edge lies square to it, several corners are equally far and either
            // may be returned.
            Assert.True(Vector3.Dot((Vector3)point - (Vector3)expected, direction) < 1e-5f, $"support along {direction}");
        }
    }

    [Theory]
    [InlineData(1f, 0.3f)]
    [InlineData(0.4f, -0.7f)]
    [InlineData(2.5f, 1.1f)]
    public void ScaledAndMovedHull_MatchesTheSolversOwnTransformedShape(float share, float shift)
    {
        var hull = new HullColliderShape(Cloud.Select(p => (Jitter2.LinearMath.JVector)p).ToArray(), null);
        var translation = new Jitter2.LinearMath.JVector(shift, -0.5f * shift, 0.25f);
        var scaled = new ScaledHullShape(hull, share, translation, null!);
        // The reference applies the same even scale and the same shift through a general matrix,
        // so the two should agree in mass, centre and inertia.
        var reference = new TransformedShape(hull, translation, Jitter2.LinearMath.JMatrix.CreateScale(share, share, share));

        scaled.CalculateMassInertia(out var inertia, out var center, out var mass);
        reference.CalculateMassInertia(out var expectedInertia, out var expectedCenter, out var expectedMass);
        Assert.Equal(expectedMass, mass, expectedMass * 1e-3f);
        Assert.True(Vector3.Distance(expectedCenter, center) < 1e-4f * MathF.Max(1f, share), $"centre {(Vector3)center} against {(Vector3)expectedCenter}");
        var size = MathF.Abs(expectedInertia.M11) + MathF.Abs(expectedInertia.M22) + MathF.Abs(expectedInertia.M33);
        Assert.Equal(expectedInertia.M11, inertia.M11, size * 1e-3f);
        Assert.Equal(expectedInertia.M22, inertia.M22, size * 1e-3f);
        Assert.Equal(expectedInertia.M33, inertia.M33, size * 1e-3f);
        Assert.Equal(expectedInertia.M12, inertia.M12, size * 1e-3f);
        Assert.Equal(expectedInertia.M13, inertia.M13, size * 1e-3f);
        Assert.Equal(expectedInertia.M23, inertia.M23, size * 1e-3f);

        // Turned about two axes, so that the hull's own box no longer lines up with the world's
        // and the bounds have to allow for it.
        var turn = Jitter2.LinearMath.JQuaternion.CreateFromMatrix(Jitter2.LinearMath.JMatrix.CreateRotationZ(0.7f) * Jitter2.LinearMath.JMatrix.CreateRotationX(0.3f));
        scaled.CalculateBoundingBox(turn, new Jitter2.LinearMath.JVector(1f, 2f, 3f), out var box);
        reference.CalculateBoundingBox(turn, new Jitter2.LinearMath.JVector(1f, 2f, 3f), out var expectedBox);
        // The box may be looser than the solver's tight one (it scales the hull's own), never tighter.
        var tolerance = new Vector3(1e-4f);
        // Min gives back `box.Min` only if no component of it is greater than the expected one
        // plus the tolerance; Max does the same for the other corner. With an expected minimum of
        // -1, a box from -1.02 passes, while one from -0.99 fails because Min returns -0.9999.
        Assert.True(
            Vector3.Min((Vector3)box.Min, (Vector3)expectedBox.Min + tolerance) == (Vector3)box.Min
            && Vector3.Max((Vector3)box.Max, (Vector3)expectedBox.Max - tolerance) == (Vector3)box.Max,
            $"box {(Vector3)box.Min}..{(Vector3)box.Max} must hold {(Vector3)expectedBox.Min}..{(Vector3)expectedBox.Max}");
    }

    [Fact]
    public void ShrinkingPiece_LiesOnTheGroundAtItsShrunkHeight()
    {
        using var s = new PhysicsScene();
        s.Ground();
        var (piece, hull, body) = Piece(s, 1f);
        body.useGravity = true;
        // The lowest points of the cloud are at -0.3, so the piece starts 0.1 above the ground and
        // settles before it shrinks.
        piece.Transform.Position = new Vector3(0f, 0.4f, 0f);
        s.RunSeconds(1f);
        for (var step = 0; step < 30; step++)
        {
            // Runs from 1 at the first step down to 0.42 at the last, one change per step, while
            // the piece lies in contact with the ground.
            piece.Transform.LocalScale = new Vector3(1f - (step * 0.02f));
            s.Host.Step();
        }

        s.RunSeconds(1f);

        Assert.NotNull(HullOf(hull));
        // Takes the cloud's points to the world at the final scale. The lowest of them is also the
        // lowest of the hull, so it should touch the ground at 0.
        var lowest = Cloud.Min(p => piece.Transform.TransformPoint(p).Y);
        Assert.InRange(lowest, -0.02f, 0.02f);
    }

    [Fact]
    public void PieceShrunkToNothing_TakesTheSmallestBox_WithoutAWarning()
    {
        // Opened before the scene, so it is disposed after it and also catches what is logged
        // during setup and teardown.
        using var log = new CapturedLog();
        using var s = new PhysicsScene();
        s.Ground();
        var (piece, hull, body) = Piece(s, 1f);
        body.useGravity = true;
        piece.Transform.Position = new Vector3(0f, 0.4f, 0f);
        s.RunSeconds(1f);

        // All the points fall together into one, which leaves no volume to build a hull or a mass
        // from.
        piece.Transform.LocalScale = Vector3.Zero;
        s.RunSeconds(1f);

        Assert.Empty(log.Mentioning("piece"));
        hull.Shape!.CalculateBoundingBox(Jitter2.LinearMath.JQuaternion.Identity, Jitter2.LinearMath.JVector.Zero, out var box);
        Assert.True(((Vector3)box.Max - (Vector3)box.Min).Length() < 0.01f, $"a box of {(Vector3)box.Max - (Vector3)box.Min}");
        // A body without a usable mass or shape could end up at a position that is not a number,
        // or sink through the ground; both are ruled out here.
        Assert.True(Slashfall.Engine.Mathematics.MathUtil.IsFinite(piece.Transform.Position) && piece.Transform.Position.Y > -0.1f, $"the piece went to {piece.Transform.Position}");
    }

    [Fact]
    public void NewPoints_BuildANewHull()
    {
        using var s = new PhysicsScene();
        var (piece, hull, _) = Piece(s, 1f);
        s.Host.Step();
        var first = HullOf(hull);
        // Doubled points at half scale give the first size again, so the mass must equal that of
        // the plain cloud at scale 1. Both changes land in one step: if the old hull were merely
        // scaled, the mass would come out at an eighth.
        hull.SetPoints(Cloud.Select(p => p * 2f).ToArray());
        piece.Transform.LocalScale = new Vector3(0.5f);
        s.Host.Step();

        Assert.NotSame(first, HullOf(hull));
        hull.Shape!.CalculateMassInertia(out _, out _, out var mass);
        using var same = new PhysicsScene();
        var (_, reference, _) = Piece(same, 1f);
        same.Host.Step();
        reference.Shape!.CalculateMassInertia(out _, out _, out var expected);
        Assert.Equal(expected, mass, expected * 1e-4f);
    }

    /// <summary>The hull under the collider's solver shape (which is moved to put the body's centre of mass at its origin).</summary>
    private static HullColliderShape? HullOf(MeshCollider collider) => collider.Shape switch
    {
        HullColliderShape hull => hull,
        ScaledHullShape scaled => scaled.Hull,
        TransformedShape moved => moved.OriginalShape as HullColliderShape,
        _ => null,
    };
}
