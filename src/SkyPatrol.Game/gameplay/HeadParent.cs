using SkyPatrol.Platform.Core;
using SkyPatrol.Platform.Physics;

namespace SkyPatrol.Game.Gameplay;

/// <summary>A body with two hinged doors: a hard impact frees the doors and breaks the struck part.</summary>
public class HeadParent : Behaviour
{
    /// <summary>Relative speed an impact must exceed, in metres per second.</summary>
    public const float BreakSpeed = 10f;

    public GameObject? DoorLeft;

    public GameObject? DoorRight;

    public bool IsMotionFree;

    protected override void Start()
    {
        IsMotionFree = false;
        DoorLeft?.GetComponent<HingeJoint>()?.Lock();
        DoorRight?.GetComponent<HingeJoint>()?.Lock();
    }

    protected override void OnCollisionEnter(Collision collision)
    {
        ChildDestroy? part = null;
        if (collision.ContactCount > 0)
        {
            part = collision.GetContact(0).ThisCollider.GameObject.GetComponentInChildren<ChildDestroy>();
        }

        if (collision.RelativeVelocity.Length() <= BreakSpeed)
        {
            return;
        }

        part?.ItsMe();
        if (!IsMotionFree)
        {
            DoorLeft?.GetComponent<HingeJoint>()?.Free();
            DoorRight?.GetComponent<HingeJoint>()?.Free();
            IsMotionFree = true;
        }
    }
}
