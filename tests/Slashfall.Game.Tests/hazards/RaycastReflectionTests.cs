/*
 * Checks the polyline that RaycastReflection traces from an object along its up axis, bouncing off
 * surfaces tagged "Border" until its length or its number of passes runs out. Ray creates the
 * object with a chosen direction and limits, a test places walls through HazardStage, and one host
 * step makes the component trace. The result is read from Points and from the two target getters,
 * which describe the last surface hit.
 */
using System.Numerics;
using Slashfall.Engine;
using Slashfall.Engine.Rendering;
using Slashfall.Game.Hazards;

namespace Slashfall.Game.Tests.Hazards;

public sealed class RaycastReflectionTests
{
    /// <summary>
    /// Horizontal and vertical reach of a 45 degree segment of length 4, about 2.828. Walls placed
    /// at multiples of it make each leg exactly 4 long.
    /// </summary>
    private static readonly float Diagonal = 4f / MathF.Sqrt(2f);

    private static RaycastReflection Ray(HazardStage stage, int reflections, float maxLength, Vector3 up)
    {
        var obj = stage.Scene.CreateObject("Turret");
        obj.Transform.Rotation = RotationFromUp(up);
        var reflection = obj.AddComponent<RaycastReflection>();
        reflection.reflections = reflections;
        reflection.maxLength = maxLength;
        reflection.mask = Layers.DefaultQueryMask;
        return reflection;
    }

    /// <summary>
    /// Shortest turn that takes the Y axis to the given direction, used because the ray leaves
    /// along the object's up axis.
    /// </summary>
    private static Quaternion RotationFromUp(Vector3 up)
    {
        var axis = Vector3.Cross(Vector3.UnitY, Vector3.Normalize(up));
        // When the direction is already Y the cross product vanishes, and normalizing it would
        // give NaN.
        if (axis.LengthSquared() < 1e-8f)
        {
            return Quaternion.Identity;
        }

        // Rounding can push the dot product of two unit vectors slightly past 1, where Acos
        // returns NaN, hence the clamp.
        var angle = MathF.Acos(Math.Clamp(Vector3.Dot(Vector3.UnitY, Vector3.Normalize(up)), -1f, 1f));
        return Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), angle);
    }

    [Fact]
    public void TwoBorderWallsThenOpenSpace_StartTwoHitsAndTheEndOfTheBudget()
    {
        var stage = new HazardStage();
        // The box is 1 high and centred 0.5 above Diagonal, so its underside lies at y = Diagonal.
        // The side wall's near face lies at x = 2 * Diagonal in the same way.
        stage.Wall("Ceiling", new Vector3(Diagonal, Diagonal + 0.5f, 0), new Vector3(4, 1, 2), "Border");
        stage.Wall("Side", new Vector3((2 * Diagonal) + 0.5f, -1f, 0), new Vector3(1, 3.6f, 2), "Border");
        var ray = Ray(stage, 3, 10f, new Vector3(1, 1, 0));

        stage.Host.Step();

        // Two legs of 4 use up 8 of the 10 units, leaving 2 for the third. The direction goes from
        // (1, 1) to (1, -1) at the ceiling and to (-1, -1) at the side wall.
        var end = new Vector3(2 * Diagonal, 0, 0) + (Vector3.Normalize(new Vector3(-1, -1, 0)) * 2f);
        AssertPath([Vector3.Zero, new Vector3(Diagonal, Diagonal, 0), new Vector3(2 * Diagonal, 0, 0), end], ray.Points);
        AssertClose(new Vector3(2 * Diagonal, 0, 0), ray.getStartPositionForTarget());
        // The second leg arrives along (1, -1), so the getter's direction is the reverse of it,
        // pointing back along the incoming ray.
        AssertClose(Vector3.Normalize(new Vector3(-1, 1, 0)), ray.getDirectionForTarget());
    }

    [Fact]
    public void FirstSurfaceNotABorder_TheLineEndsOnIt()
    {
        var stage = new HazardStage();
        stage.Wall("Crate", new Vector3(0, 3.5f, 0), new Vector3(2, 1, 2));
        var ray = Ray(stage, 4, 10f, Vector3.UnitY);

        stage.Host.Step();

        // Crate is given no "Border" tag, so the path stops at its underside, y = 3.5 - 0.5, with
        // two points although four passes were allowed.
        AssertPath([Vector3.Zero, new Vector3(0, 3, 0)], ray.Points);
        AssertClose(new Vector3(0, 3, 0), ray.getStartPositionForTarget());
        AssertClose(-Vector3.UnitY, ray.getDirectionForTarget());
    }

    [Fact]
    public void NothingInRange_EveryPassRepeatsTheEndPoint()
    {
        var stage = new HazardStage();
        var ray = Ray(stage, 5, 7f, Vector3.UnitY);
        ray.Transform.Position = new Vector3(1, 2, 3);

        stage.Host.Step();

        var end = new Vector3(1, 9, 3);
        // One start point and five passes make six points. The first pass spends all 7 units, from
        // y = 2 to y = 9, and the other four have no length left.
        AssertPath([new Vector3(1, 2, 3), end, end, end, end, end], ray.Points);
    }

    [Fact]
    public void NoReflections_TheLineIsASinglePointAtTheObject()
    {
        var stage = new HazardStage();
        var ray = Ray(stage, 0, 10f, Vector3.UnitY);
        ray.Transform.Position = new Vector3(0, 1, 0);

        stage.Host.Step();

        AssertPath([new Vector3(0, 1, 0)], ray.Points);
    }

    [Fact]
    public void BorderBeyondWhatIsLeftOfTheBudget_IsNotHit_AndTheGettersKeepTheLastHit()
    {
        var stage = new HazardStage();
        var wall = stage.Wall("Ceiling", new Vector3(0, 3.5f, 0), new Vector3(4, 1, 2), "Border");
        var ray = Ray(stage, 2, 10f, Vector3.UnitY);
        stage.Host.Step();
        AssertClose(new Vector3(0, 3, 0), ray.getStartPositionForTarget());

        // The underside is at 3, so shortening the ray to 2.5 makes it miss a wall it hit one step
        // earlier. The getters still answer with that earlier hit.
        ray.maxLength = 2.5f;
        stage.Host.Step();

        AssertPath([Vector3.Zero, new Vector3(0, 2.5f, 0), new Vector3(0, 2.5f, 0)], ray.Points);
        AssertClose(new Vector3(0, 3, 0), ray.getStartPositionForTarget());
        AssertClose(-Vector3.UnitY, ray.getDirectionForTarget());
        Assert.NotNull(wall);
    }

    [Fact]
    public void AddingTheComponent_AddsALineRenderer()
    {
        var stage = new HazardStage();
        var obj = stage.Scene.CreateObject("Turret");
        obj.AddComponent<RaycastReflection>();

        Assert.NotNull(obj.GetComponent<LineRenderer>());
    }

    private static void AssertPath(Vector3[] expected, ReadOnlySpan<Vector3> actual)
    {
        // Lengths are compared first, so a missing point fails with a clear count instead of an
        // index error in the loop.
        Assert.Equal(expected.Length, actual.Length);
        for (var i = 0; i < expected.Length; i++)
        {
            Assert.True(Vector3.Distance(expected[i], actual[i]) < 1e-3f, $"point {i}: expected {expected[i]}, got {actual[i]}");
        }
    }

    private static void AssertClose(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-3f, $"expected {expected}, got {actual}");
}
