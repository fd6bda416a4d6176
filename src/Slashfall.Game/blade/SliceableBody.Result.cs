using System.Numerics;
using Slashfall.Engine;
using Slashfall.Engine.Audio;
using Slashfall.Engine.Effects;
using Slashfall.Engine.Physics;
using Slashfall.Engine.Slicing;
using Slashfall.Game.StateMachines;

namespace Slashfall.Game.Blade;

/// <summary>What happens when the slicer hands back the two halves.</summary>
public abstract partial class SliceableBody
{
    private const string EnemyTag = "Enemy";
    private const string UntaggedTag = "Untagged";
    private const float RescaleDuration = 5f;
    private const float RescaleDelay = 2f;
    private const float ExplosionShakeStrength = 0.12f;
    private const float ExplosionShakeSeconds = 0.3f;

    private readonly List<Rigidbody> _kicked = [];

    /// <summary>This kind's component on a half (the copy the slicer made), if it has one.</summary>
    protected abstract SliceableBody? SameKindOn(GameObject half);

    /// <summary>Runs after "Callback Success" and before the halves are pushed apart. Does nothing by default.</summary>
    protected virtual void AfterCallbackSuccess(SliceResult result)
    {
    }

    /// <summary>Cleans both halves up, once they have been pushed apart.</summary>
    protected abstract void CleanUpHalves(GameObject positive, GameObject negative);

    /// <summary>
    /// Handles an accepted cut, in this order: enemy event, boss score, bonus event, destroy or
    /// shrink the halves, "Callback Success", this kind's own step (a rope-held body locks its ropes
    /// and starts their hand-over), push the halves apart along the plane normal, clean each half
    /// up, and kick the higher half if this body explodes.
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
            SoundCues.Of(Scene).Play(SoundCue.Coin, this.EventData().Position);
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

        AfterCallbackSuccess(result);

        var normal = CutPlane.Normalized(plane.Normal);
        positive.Transform.Position += normal * separation;
        negative.Transform.Position -= normal * separation;

        CleanUpHalves(positive, negative);

        if (explosion)
        {
            Explode(positive.Transform.Position.Y > negative.Transform.Position.Y ? positive : negative);
        }
    }

    private void ClearBonus(GameObject half)
    {
        if (SameKindOn(half) is { } sliceable)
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
        var owner = SameKindOn(half) ?? this;
        owner.StartRoutine(ReScale(half.Transform, Vector3.Zero, RescaleDuration, RescaleDelay));
    }

    private void Explode(GameObject half)
    {
        // An exploding cut is an impact: the view takes the blow, haptics stay with the buttons.
        CameraShake.Of(Scene).Shake(ExplosionShakeStrength, ExplosionShakeSeconds);
        HalfDebris.Kick(half, _kicked, ExplosiveForce, ExplosiveRadius, UpwardModifier, maxKickSpeed);
    }
}
