using System.Numerics;

namespace SkyPatrol.Platform.Physics;

/// <summary>
/// One grounded wheel's share of the grip passes, packed beside the others as <see cref="GripBody"/>
/// packs the bodies: the passes go over every wheel three times a step, and walking a short array of
/// these reads far less memory than visiting each wheel component in turn. It holds no reference, so
/// the rounds are emptied without clearing them.
/// </summary>
internal struct GripWheel
{
    /// <summary>Where the share sits in the step's queue of shares (see <see cref="PhysicsWorld.QueueGrip"/>), in wheel order.</summary>
    public int Index;

    /// <summary>Where the wheel's body, and the moving ground under it (or -1), are in the packed bodies.</summary>
    public int Body;
    public int Ground;

    /// <summary>The grip's point of action, and the rolling and sideways directions along the ground.</summary>
    public Vector3 Point;
    public Vector3 Forward;
    public Vector3 Side;

    /// <summary>How the contact point's speed along and across answers a push there.</summary>
    public float KLong;
    public float KLat;

    /// <summary>This step's drive push, and what brakes and rolling resistance may hold against it.</summary>
    public float Drive;
    public float HoldCap;

    /// <summary>The tyre's grip along and across for this step's load and slip.</summary>
    public float LongLimit;
    public float LatLimit;

    /// <summary>Pushes so far this step along and across, and the push along the wheel wanted before the grip bound it.</summary>
    public float AppliedLong;
    public float AppliedLat;
    public float WantedLong;

    /// <summary>The wheel drives: its body is woken when the pushes are written back.</summary>
    public bool Wake;

    /// <summary>
    /// One pass for this wheel: across, cancel the sliding; along, the drive plus brakes and rolling
    /// resistance up to what stops the contact. The tyre's grip bounds both together, and the bound holds
    /// for the total over the passes.
    /// </summary>
    public void Solve(Span<GripBody> bodies)
    {
        ref var body = ref bodies[Body];
        var point = JitterConvert.ToJ(Point);
        var vj = body.PointVelocity(point);
        if (Ground >= 0)
        {
            vj -= bodies[Ground].PointVelocity(point);
        }

        var v = JitterConvert.ToNumerics(vj);
        var vLong = Vector3.Dot(v, Forward);
        var vLat = Vector3.Dot(v, Side);

        var stopTotal = AppliedLong - (vLong / KLong);
        var newLong = Drive + Math.Clamp(stopTotal - Drive, -HoldCap, HoldCap);
        var newLat = AppliedLat - (vLat / KLat);
        WantedLong = newLong;
        var ellipse = ((newLong / LongLimit) * (newLong / LongLimit)) + ((newLat / LatLimit) * (newLat / LatLimit));
        if (ellipse > 1f)
        {
            var s = 1f / MathF.Sqrt(ellipse);
            newLong *= s;
            newLat *= s;
        }

        var delta = (Forward * (newLong - AppliedLong)) + (Side * (newLat - AppliedLat));
        AppliedLong = newLong;
        AppliedLat = newLat;
        body.ApplyImpulse(JitterConvert.ToJ(delta), point);
        body.Wake |= Wake;
    }
}

/// <summary>
/// One step's grip shares in rounds: a share goes one round after the last share before it that pushes or
/// stands on either body it touches, so no two shares of a round touch the same body. Each body then sees
/// its wheels' pushes in the order the wheels come, and the result is the same to the bit as one share
/// after another; but one after another the shares of a round belong to different cars, so the processor
/// works on several at once instead of waiting for each push to land on the body the next share reads.
/// </summary>
internal sealed class GripRounds
{
    private GripWheel[][] rounds = [new GripWheel[128], new GripWheel[128], new GripWheel[128], new GripWheel[128]];
    private int[] counts = new int[4];

    public int Count { get; private set; }

    /// <summary>Off, every share goes in one round in the order added (the plain order the rounds must match).</summary>
    public bool Enabled { get; set; } = true;

    /// <summary>Adds a share whose wheel's body (and moving ground) are packed in <paramref name="bodies"/>.</summary>
    public void Add(in GripWheel share, Span<GripBody> bodies)
    {
        ref var body = ref bodies[share.Body];
        var round = body.Round;
        if (share.Ground >= 0)
        {
            ref var ground = ref bodies[share.Ground];
            round = Math.Max(round, ground.Round);
            ground.Round = round + 1;
        }

        body.Round = round + 1;
        if (!Enabled)
        {
            round = 0;
        }

        if (round == rounds.Length)
        {
            Array.Resize(ref rounds, round * 2);
            Array.Resize(ref counts, round * 2);
            for (var r = round; r < rounds.Length; r++)
            {
                rounds[r] = new GripWheel[16];
            }
        }

        ref var list = ref rounds[round];
        if (counts[round] == list.Length)
        {
            Array.Resize(ref list, list.Length * 2);
        }

        list[counts[round]++] = share;
        Count = Math.Max(Count, round + 1);
    }

    public Span<GripWheel> Round(int round) => rounds[round].AsSpan(0, counts[round]);

    /// <summary>Empties every round.</summary>
    public void Clear()
    {
        for (var r = 0; r < Count; r++)
        {
            counts[r] = 0;
        }

        Count = 0;
    }
}
