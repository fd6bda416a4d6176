/*
 * Checks how an Animator plays a looping clip onto the bones below its object. Build makes a body
 * with one arm and a two-second clip, and the tests move a headless host on in frames of 0.1 s,
 * then read back the arm's rotation or the playback time. Expected angles therefore follow from
 * the frame count: 5 frames are 0.5 s, half of the way to 90 degrees.
 */
using System.Numerics;
using Slashfall.Engine.Animation;
using Slashfall.Engine.Hosting;
using Slashfall.Engine.Mathematics;

namespace Slashfall.Engine.Tests.Animation;

public sealed class AnimatorTests
{
    private static (HeadlessHost Host, Animator Animator, Transform Arm) Build(float frameTime)
    {
        var host = new HeadlessHost(frameTime: frameTime);
        var body = host.Scene.CreateObject("body");
        var arm = host.Scene.CreateObject("Arm", body.Transform);
        var animator = body.AddComponent<Animator>();
        animator.clips.Add(new AnimationClip
        {
            name = "wave",
            length = 2f,
            tracks =
            [
                new BoneTrack
                {
                    // The same name as the child object, which is how the track finds its
                    // transform. The keys below are out of time order on purpose of the check:
                    // sampling must not rely on the list being sorted.
                    bone = "Arm",
                    keys =
                    [
                        new RotationKey { time = 1f, euler = new Vector3(0, 0, 90) },
                        new RotationKey { time = 0f, euler = Vector3.Zero },
                    ],
                },
            ],
        });
        return (host, animator, arm.Transform);
    }

    [Theory]
    [InlineData(5, 45f)] // halfway between the keys at 0 s and 1 s
    [InlineData(10, 90f)] // on the second key
    [InlineData(15, 45f)] // halfway from the last key back to the first
    [InlineData(25, 45f)] // 2.5 s wraps to 0.5 s of the second loop
    public void Update_SamplesTheLoopBetweenKeysAndAcrossTheWrap(int frames, float expectedRoll)
    {
        // Each frame moves the clip on by 0.1 s.
        var (host, _, arm) = Build(0.1f);
        host.RunFrames(frames);

        var roll = MathUtil.ToEulerDegrees(arm.LocalRotation).Z;
        // A roll given as 0 to 360 is folded to -180 to 180, so 359.99 would compare as -0.01.
        Assert.Equal(expectedRoll, roll > 180f ? roll - 360f : roll, 2);
    }

    [Fact]
    public void Disabled_StopsWritingTheBones_AndResumesWhereItWas()
    {
        var (host, animator, arm) = Build(0.1f);
        host.RunFrames(6);
        animator.Enabled = false;
        // Overwrites the pose reached after 0.6 s, so that any write by the disabled animator
        // would show.
        arm.LocalRotation = Quaternion.Identity;
        host.RunFrames(5);
        Assert.Equal(Quaternion.Identity, arm.LocalRotation);

        animator.Enabled = true;
        host.Step();
        // Six frames give 0.6 s and the next enabled one 0.7 s; had time run on while disabled,
        // this would be 1.2 s.
        Assert.Equal(0.7f, animator.PlaybackTime, 4);
    }

    [Fact]
    public void Copy_PlaysOnItsOwnBones()
    {
        var (host, animator, _) = Build(0.1f);
        var copy = host.Scene.Instantiate(animator.GameObject);
        host.RunFrames(5);
        // Looks up the arm under the copy: if the copied animator still drove the first body's
        // arm, this one would not have turned.
        var copiedArm = copy.FindChild("Arm")!.Transform;
        Assert.Equal(45f, MathUtil.ToEulerDegrees(copiedArm.LocalRotation).Z, 2);
    }
}
