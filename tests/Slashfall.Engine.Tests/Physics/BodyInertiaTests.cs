/*
 * Checks that bodies end up with an inertia the physics solver can work with. One test judges
 * tensors directly, one gives a body a shape reporting a broken tensor and expects a fallback, and
 * one raises moments that are too small. The body tests step the scene once before reaching for
 * the physics body, then change it and read its inertia back.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;
using Slashfall.Engine.Mathematics;
using Slashfall.Engine.Physics;
using Slashfall.Testing.Scenes;

namespace Slashfall.Engine.Tests.Physics;

public sealed class BodyInertiaTests
{
    /// <summary>
    /// The six numbers are the upper triangle of a symmetric matrix, row by row; the flag says
    /// whether it is usable. A zero moment is refused too, and in the row 1, 2, 0, 1, 0, 1 the
    /// upper 2 x 2 determinant is 1 - 4 = -3.
    /// </summary>
    public static TheoryData<float, float, float, float, float, float, bool> Tensors => new()
    {
        { 1f, 0f, 0f, 1f, 0f, 1f, true },
        { 0.02f, 0.001f, 0f, 0.5f, 0f, 0.3f, true },
        // Negative entries on the diagonal, as the sampled inertia of a thin sliver gave.
        { -9.0e6f, 0f, 0f, -1.2e7f, 0f, 3e6f, false },
        { 1f, 0f, 0f, 1f, 0f, 0f, false },
        // Positive diagonal, but indefinite through the off-diagonal terms.
        { 1f, 2f, 0f, 1f, 0f, 1f, false },
        { float.NaN, 0f, 0f, 1f, 0f, 1f, false },
        { float.PositiveInfinity, 0f, 0f, 1f, 0f, 1f, false },
    };

    [Theory]
    [MemberData(nameof(Tensors))]
    public void IsUsable_OnlyForFinitePositiveDefiniteTensors(float m11, float m12, float m13, float m22, float m23, float m33, bool usable)
    {
        Assert.Equal(usable, BodyInertia.IsUsable(new JSymmetricMatrix(m11, m12, m13, m22, m23, m33)));
    }

    [Theory]
    [InlineData(float.NaN)]
    [InlineData(-1f)]
    [InlineData(0f)]
    public void ApplyMass_ShapeWithBrokenInertia_FallsBackToTheBoxOfItsBounds(float diagonal)
    {
        using var s = new PhysicsScene();
        var sliver = s.Box(new Vector3(0f, 3f, 0f), new Vector3(0.4f, 0.02f, 0.3f), mass: 0.5f, name: "sliver");
        s.Host.Step();
        var rb = sliver.GetComponent<Rigidbody>()!;
        var body = rb.Body!;
        foreach (var shape in body.Shapes.ToList())
        {
            // Preserve leaves mass and inertia alone while the shapes are swapped, so it is
            // ApplyMass that has to deal with the broken one.
            body.RemoveShape(shape, Jitter2.Dynamics.MassInertiaUpdateMode.Preserve);
        }

        body.AddShape(new BrokenInertiaBox(0.4f, 0.02f, 0.3f, diagonal), Jitter2.Dynamics.MassInertiaUpdateMode.Preserve);

        // Capturing starts before ApplyMass so that the message naming the body is caught.
        using var log = new CapturedLog();
        rb.ApplyMass();

        Assert.True(BodyInertia.IsUsable(body.InverseInertia), "the body kept an inertia the solver cannot use");
        Assert.Equal(0.5f, body.Mass, 1e-5f);
        // The box of a 0.4 x 0.02 x 0.3 piece: it turns most easily about its long axes.
        Assert.True(JSymmetricMatrix.Inverse(body.InverseInertia, out var inertia));
        // A solid box has m / 12 times the sum of the squares of the other two sides: about 0.0038
        // about x here, and 0.0104 about y.
        Assert.Equal(0.5f / 12f * ((0.02f * 0.02f) + (0.3f * 0.3f)), inertia.M11, 1e-4f);
        Assert.Equal(0.5f / 12f * ((0.4f * 0.4f) + (0.3f * 0.3f)), inertia.M22, 1e-4f);
        Assert.Contains(log.Mentioning("sliver"), e => e.Message.Contains("inertia", StringComparison.Ordinal));

        // And it falls like a body, not like a spark.
        for (var i = 0; i < 100; i++)
        {
            s.Host.Step();
        }

        Assert.True(MathUtil.IsFinite(rb.Position), $"position {rb.Position}");
        // A box falling freely has nothing to turn it, so a fast spin would come from a bad
        // inertia.
        Assert.True(rb.AngularVelocity.Length() < 1f, $"spin {rb.AngularVelocity}");
    }

    [Fact]
    public void Apply_WithAFloor_RaisesOnlyTheMomentsBelowIt()
    {
        using var s = new PhysicsScene();
        var plate = s.Box(new Vector3(0f, 3f, 0f), new Vector3(0.4f, 0.02f, 0.4f), mass: 2f, name: "plate");
        s.Host.Step();
        var body = plate.GetComponent<Rigidbody>()!.Body!;
        var before = BodyInertia.MomentsPerKilogram(body);

        // The floor is per kilogram. The plate has about 0.0134 about x and z, below 0.02, and
        // about 0.0267 about y, well above 0.001, so y must stay as it was.
        BodyInertia.Apply(body, 2f, new Vector3(0.02f, 0.001f, 0.02f));

        var after = BodyInertia.MomentsPerKilogram(body);
        Assert.Equal(0.02f, after.X, 1e-5f);
        Assert.Equal(before.Y, after.Y, 1e-5f);
        Assert.Equal(0.02f, after.Z, 1e-5f);
        Assert.Equal(2f, body.Mass, 1e-5f);
    }

    /// <summary>A box whose reported inertia is wrong, as a hull sampled from too few points can be.</summary>
    private sealed class BrokenInertiaBox(float x, float y, float z, float diagonal) : BoxShape(x, y, z)
    {
        public override void CalculateMassInertia(out JSymmetricMatrix inertia, out JVector com, out float mass)
        {
            // Centre and mass come from the real box; only the tensor is replaced, with the given
            // value in its first two diagonal entries.
            base.CalculateMassInertia(out _, out com, out mass);
            inertia = new JSymmetricMatrix(diagonal, 0f, 0f, diagonal, 0f, 1f);
        }
    }
}
