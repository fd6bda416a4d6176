using System.Numerics;
using Slashfall.Engine;
using Slashfall.Engine.Effects;
using Slashfall.Engine.Physics;
using Slashfall.Engine.Slicing;
using Slashfall.Game.StateMachines;

namespace Slashfall.Game.Blade;

/// <summary>What happens when the slicer hands back the two halves of a boss body.</summary>
public sealed partial class HeroKnifeSliceableBoss
{
    private const string EnemyTag = "Enemy";
    private const string UntaggedTag = "Untagged";
    private const float RescaleDuration = 5f;
    private const float RescaleDelay = 2f;
    private const float ExplosionShakeStrength = 0.12f;
    private const float ExplosionShakeSeconds = 0.3f;

    private readonly List<Rigidbody> _kicked = [];

    /// <summary>
    /// Handles an accepted cut, in this order: enemy event, boss score, bonus event, destroy or
    /// shrink the halves, "Callback Success", push the halves apart along the plane normal, clean
    /// each half up (telling each whether it is the lower one), and kick the higher half if this
    /// body explodes.
    /// </summary>
    private void MyCallbackMethod(SliceResult? result, Plane plane, float separation)
    {
        if (result is not { Sliced: true, MeshItems: not null } || result.Positive is not { } positive || result.Negative is not { } negative)
        {
            return;
        }

        if (positive.CompareTag(EnemyTag))
        {
            positive.Tag = UntaggedTag;
            negative.Tag = UntaggedTag;
            var data = this.EventData();
            data.Object = GameObject;
            if (negative.GetComponent<SliceableCharacter>() is { } character)
            {
                data.Position = character.CutCenter;
            }

            this.BroadcastEvent(FsmEventNames.EnemySliced);
        }

        // A boss body counts its cuts like any other sliceable body: the cut score is how the boss
        // levels' state machines take the boss's health down (health left = the level's boss health
        // minus the score), and it is the only thing that reads the score. A boss that did not count
        // could never be beaten.
        if (positive.CompareTag(BossTag) && SliceData.instance.IsAlive())
        {
            SliceData.instance.cutScore++;
        }

        if (bonusReward)
        {
            ClearBonus(positive);
            ClearBonus(negative);
            this.EventData().Position = (positive.Transform.Position + negative.Transform.Position) * 0.5f;
            this.BroadcastEvent(FsmEventNames.BonusCoinsRewarded);
        }

        if (destroySelf)
        {
            Scene.Destroy(positive);
            Scene.Destroy(negative);
        }

        if (destroyWithRescale)
        {
            StartRescale(positive);
            StartRescale(negative);
        }

        this.BroadcastEvent(FsmEventNames.CallbackSuccess);

        var normal = CutPlane.Normalized(plane.Normal);
        positive.Transform.Position += normal * separation;
        negative.Transform.Position -= normal * separation;

        // Which half is the lower one is settled by the heights after the push, before either moves again.
        var positiveHeight = positive.Transform.Position.Y;
        var negativeHeight = negative.Transform.Position.Y;
        TrimComponents(positive, positiveHeight < negativeHeight);
        TrimComponents(negative, positiveHeight > negativeHeight);

        if (explosion)
        {
            var higher = positive.Transform.Position.Y > negative.Transform.Position.Y ? positive : negative;

            // An exploding cut is an impact, as on any sliceable body.
            CameraShake.Of(Scene).Shake(ExplosionShakeStrength, ExplosionShakeSeconds);
            HalfDebris.Kick(higher, _kicked, ExplosiveForce, ExplosiveRadius, UpwardModifier);
        }
    }

    private static void ClearBonus(GameObject half)
    {
        if (half.GetComponent<HeroKnifeSliceableBoss>() is { } sliceable)
        {
            sliceable.bonusReward = false;
        }
    }

    /// <summary>
    /// Shrinks a half away. The routine runs on the half's own copy of this component when it has
    /// one: the cut body itself is gone by the end of the frame, and its routines with it.
    /// </summary>
    private void StartRescale(GameObject half)
    {
        var owner = half.GetComponent<HeroKnifeSliceableBoss>() ?? this;
        owner.StartRoutine(ReScale(half.Transform, Vector3.Zero, RescaleDuration, RescaleDelay));
    }
}
