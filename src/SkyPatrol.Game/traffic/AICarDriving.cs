using System.Collections;
using System.Numerics;
using SkyPatrol.Platform.Core;
using SkyPatrol.Platform.Loop;
using SkyPatrol.Platform.Physics;

namespace SkyPatrol.Game.Traffic;

/// <summary>
/// A traffic car that drives itself round a loop of waypoints. Every frame it steers its front wheels
/// towards the waypoint it heads for, pushes with <see cref="maxTorque"/> at or below <see cref="TopSpeed"/>
/// and brakes with <see cref="deaccelarationSpeed"/> above it, and moves on to the next waypoint (back to
/// the first after the last) once within <see cref="distance"/>. Ten seconds after its first frame a car
/// found where it started (x and z to hundredths) is put back to <see cref="myoldPostionRotation"/>; that
/// check happens once. The third contact with the player's car (tag "Player") blows it up.
/// Main thread only.
/// </summary>
public sealed class AICarDriving : Behaviour
{
    /// <summary>Brake torque per wheel while the player holds the car.</summary>
    public const float HoldBrakeTorque = 90000f;

    /// <summary>The explosion made when a car blows up.</summary>
    public const string ExplosionTemplate = "Bomb_Blast";

    /// <summary>The car's speed in km/h, measured every frame while it runs.</summary>
    public float Speed;

    /// <summary>Motor torque on each of the four wheels at or below top speed (N·m).</summary>
    public float maxTorque = 20f;

    /// <summary>Kept with the car; no operation reads it.</summary>
    public float brakeTroue = 20f;

    /// <summary>Kept with the car; no operation reads it.</summary>
    public float turnspeed = 20f;

    /// <summary>Brake torque on each of the four wheels above top speed (N·m).</summary>
    public float deaccelarationSpeed = 20f;

    /// <summary>Arrival radius: a waypoint is reached at this distance or closer.</summary>
    public float distance;

    /// <summary>Speed limit in km/h.</summary>
    public float TopSpeed;

    /// <summary>Marker whose position is the car's centre of mass.</summary>
    public Transform? COM;

    /// <summary>The car's own rigid body, taken on the first frame.</summary>
    public Rigidbody? myCarRB;

    /// <summary>The wheels: 0 and 1 are the steered front wheels; 0 to 3 are driven and braked.</summary>
    public WheelCollider[] WC = [];

    /// <summary>The waypoints, built on the first frame from <see cref="PathGroup"/> (the group itself first).</summary>
    public List<Transform> Path = [];

    /// <summary>Root of the car's waypoint group.</summary>
    public Transform? PathGroup;

    /// <summary>Index in <see cref="Path"/> of the waypoint the car heads for.</summary>
    public int currentObj;

    /// <summary>Steer angle in degrees when the waypoint lies straight to the side.</summary>
    public float maxSteer = 50f;

    /// <summary>When false the car neither steers nor drives; the torques last set stay on the wheels.</summary>
    public bool IsRunnable;

    /// <summary>The position remembered for the accident check.</summary>
    public Vector3 MyLastPosition;

    /// <summary>Seconds from the first frame to the accident check.</summary>
    public float resetTime = 10f;

    /// <summary>Whether the accident check may put the car back.</summary>
    public bool Reset = true;

    /// <summary>The waypoint index a reset restarts from.</summary>
    public int DefaultValue;

    /// <summary>The pose (position and rotation) a reset puts the car back to.</summary>
    public Transform? myoldPostionRotation;

    /// <summary>Contacts with the player's car so far; never reset.</summary>
    public int collisionCount;

    private bool blown;

    // The marker and body the centre of mass was last given for, and the marker's version then.
    private Rigidbody? comBody;
    private int comVersion;

    protected override void Start()
    {
        GetPath();
        IsRunnable = true;
        MyLastPosition = Transform.Position;
        StartRoutine(nameof(AccidentCheck), AccidentCheck());
        DefaultValue = 0;
        myCarRB = GetComponent<Rigidbody>();
    }

    protected override void Update()
    {
        if (IsRunnable)
        {
            GetSteer();
            RunCar();
        }

        if (COM is not null && myCarRB is not null && !ComStillHolds())
        {
            myCarRB.CenterOfMass = Transform.InverseTransformPoint(COM.Position);
            comVersion = COM.Version;
            comBody = myCarRB;
        }
    }

    /// <summary>
    /// A marker straight under the car that has not moved within it since the body was last given its
    /// place: the car's own motion leaves that place where it was (the body would take no change smaller
    /// than a millimetre anyway), so it need not be worked out again.
    /// </summary>
    private bool ComStillHolds() => comBody == myCarRB && COM!.Parent == Transform && COM.Version == comVersion;

    /// <summary>Builds <see cref="Path"/>: the active transforms of the group, the group first, then depth first in child order, without the car.</summary>
    public void GetPath()
    {
        Path.Clear();
        if (PathGroup is not null)
        {
            AddActive(PathGroup);
        }
    }

    /// <summary>Steers the front wheels towards the current waypoint and moves on when it is reached.</summary>
    public void GetSteer()
    {
        if (Path.Count == 0)
        {
            return;
        }

        if (currentObj < 0 || currentObj >= Path.Count)
        {
            currentObj = 0;
        }

        var waypoint = Path[currentObj];
        var target = waypoint.Position with { Y = Transform.Position.Y };
        var rel = Transform.InverseTransformPoint(target);
        var length = rel.Length();

        // Standing right on the waypoint leaves no bearing to steer by: wheels straight.
        var angle = length > 0f ? maxSteer * rel.X / length : 0f;
        SetSteer(angle);
        if (length <= distance)
        {
            currentObj++;
        }

        if (currentObj >= Path.Count)
        {
            currentObj = 0;
        }
    }

    /// <summary>Measures the speed and drives below the limit or brakes above it.</summary>
    public void RunCar()
    {
        if (myCarRB is null)
        {
            return;
        }

        Speed = myCarRB.Velocity.Length() * 3.6f;
        if (Speed <= TopSpeed)
        {
            SetTorques(0f, maxTorque);
        }
        else
        {
            SetTorques(deaccelarationSpeed, 0f);
        }
    }

    /// <summary>Full brakes: 90000 brake torque and no motor torque on the four wheels.</summary>
    public void brakeCar() => SetTorques(HoldBrakeTorque, 0f);

    /// <summary>Puts the car back to its reset pose and sets it running from waypoint <see cref="DefaultValue"/>, unless <see cref="Reset"/> is off.</summary>
    public void ResetMe()
    {
        if (!Reset)
        {
            return;
        }

        if (myoldPostionRotation is not null)
        {
            Transform.SetPositionAndRotation(myoldPostionRotation.Position, myoldPostionRotation.Rotation);
        }

        IsRunnable = true;
        currentObj = DefaultValue;
    }

    /// <summary>Ten seconds after the first frame: a car whose x and z read as at its start (to hundredths) is reset.</summary>
    private IEnumerator AccidentCheck()
    {
        yield return new WaitForSeconds(resetTime);
        var now = Transform.Position;
        if (SameToHundredths(now.X, MyLastPosition.X) && SameToHundredths(now.Z, MyLastPosition.Z))
        {
            ResetMe();
        }

        MyLastPosition = Transform.Position;
    }

    /// <summary>Rounded to two decimals in double precision, halves to the even neighbour.</summary>
    internal static bool SameToHundredths(float a, float b) =>
        Math.Round((double)a, 2, MidpointRounding.ToEven) == Math.Round((double)b, 2, MidpointRounding.ToEven);

    protected override void OnCollisionEnter(Collision collision)
    {
        if (collision.GameObject.CompareTag("Player"))
        {
            collisionCount++;
            AIBlast();
        }
    }

    /// <summary>From the third contact with the player on: the wreck (by the car's name) and the explosion, and the car is removed.</summary>
    public void AIBlast()
    {
        // Contacts still arriving in the frame the car blows up make no second wreck.
        if (collisionCount < 3 || blown)
        {
            return;
        }

        blown = true;
        var position = Transform.Position;
        var rotation = Transform.Rotation;
        if (WreckTemplate(Name) is { } wreck)
        {
            Game.Instantiate(wreck, position, rotation);
        }

        Game.Instantiate(ExplosionTemplate, position, rotation);
        Game.Destroy(GameObject);
    }

    /// <summary>The wreck left by a car of this object name, or null for a name with no wreck.</summary>
    public static string? WreckTemplate(string carName) => carName switch
    {
        "car_1" => "car_1Blast",
        "car_2" => "car_2Blast",
        "car_3" => "car_3Blast",
        "car_4" => "car_4Blast",
        "car_5" => "car_5Blast",
        _ => null,
    };

    private void AddActive(Transform t)
    {
        if (!t.GameObject.ActiveInHierarchy)
        {
            return;
        }

        if (t != Transform)
        {
            Path.Add(t);
        }

        for (var i = 0; i < t.ChildCount; i++)
        {
            AddActive(t.GetChild(i));
        }
    }

    private void SetSteer(float angle)
    {
        var n = Math.Min(WC.Length, 2);
        for (var i = 0; i < n; i++)
        {
            WC[i].SteerAngle = angle;
        }
    }

    private void SetTorques(float brake, float motor)
    {
        var n = Math.Min(WC.Length, 4);
        for (var i = 0; i < n; i++)
        {
            WC[i].BrakeTorque = brake;
        }

        for (var i = 0; i < n; i++)
        {
            WC[i].MotorTorque = motor;
        }
    }
}
