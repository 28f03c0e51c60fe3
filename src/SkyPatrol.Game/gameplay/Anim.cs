using System.Collections;
using System.Numerics;
using SkyPatrol.Platform.Core;
using SkyPatrol.Platform.Loop;
using SkyPatrol.Platform.Physics;

namespace SkyPatrol.Game.Gameplay;

/// <summary>
/// A physics object that appears, holds still for a second and then falls: on its first frame its rigid
/// body's velocity is cleared and the "TirePop" effect plays where it stands (removed 10 s later); one
/// second later the body gets gravity and stops being kinematic. Without a rigid body only the effect plays.
/// </summary>
public sealed class Anim : Behaviour
{
    /// <summary>The effect template played on the first frame.</summary>
    public const string EffectTemplate = "TirePop";

    protected override void Start()
    {
        var body = GetComponent<Rigidbody>();
        if (body is not null)
        {
            body.Velocity = Vector3.Zero;
        }

        StartRoutine(nameof(GravityAplyer), GravityAplyer());
        var effect = Game.Instantiate(EffectTemplate, Transform.Position, Quaternion.Identity);
        Game.Destroy(effect, 10f);
    }

    private IEnumerator GravityAplyer()
    {
        yield return new WaitForSeconds(1f);
        var body = GetComponent<Rigidbody>();
        if (body is not null)
        {
            body.UseGravity = true;
            body.IsKinematic = false;
        }
    }
}
