using System.Numerics;
using Platform.Core;

namespace Game.Population;

/// <summary>A road user's cursor on its lane: the lane, the direction and the point it heads for.</summary>
public sealed class MovePath : Component
{
    public float _walkPointThreshold = 0.5f;
    public int w;
    public bool forward;
    public WalkPath? walkPath;
    public Vector3 finishPos;
    public Vector3 nextFinishPos;
    public int targetPoint;
    public int targetPointsTotal;
    public float randXFinish, randZFinish;
    public bool loop;

    private LaneLink? _planned;
    // what a request carries is the same for every one: one record serves them all
    private readonly MovePathParams _request = new();
    private WalkPath? _claimedPath;
    private int _claimedWay;

    public void InitStartPosition(int _w, int _i, bool _loop, bool _forward)
    {
        forward = _forward;
        w = _w;
        loop = _loop;
        targetPointsTotal = walkPath!.getPointsTotal(0) - 2;
        if (!_loop || (_i >= 1 && _i < targetPointsTotal)) targetPoint = _forward ? _i + 1 : _i;
        else targetPoint = _forward ? 1 : targetPointsTotal;
        targetPoint = Math.Clamp(targetPoint, 0, targetPointsTotal + 1);
        finishPos = walkPath.getNextPoint(w, targetPoint);
        nextFinishPos = Vector3.Zero;
        Claim(walkPath, w);
    }

    // the lane this road user is counted on
    private void Claim(WalkPath? path, int way)
    {
        if (ReferenceEquals(path, _claimedPath) && way == _claimedWay) return;
        _claimedPath?.Occupy(_claimedWay, -1);
        _claimedPath = path;
        _claimedWay = way;
        path?.Occupy(way, 1);
    }

    protected override void OnDestroyed() => Claim(null, 0);

    public void SetLookPosition() => WalkPath.LookAtFlat(Transform, finishPos);

    /// <summary>
    /// The target was reached: step to the next point of the lane. At the end of a lane the cursor
    /// wraps round on a loop, carries on along a linked lane, or reports that the lane has ended
    /// (the road user then asks its spawn point for a replacement and leaves).
    /// </summary>
    public bool Advance()
    {
        var path = walkPath!;
        if (forward)
        {
            if (targetPoint < targetPointsTotal)
            {
                targetPoint++;
                finishPos = path.getNextPoint(w, targetPoint);
                if (targetPoint < targetPointsTotal) nextFinishPos = path.getNextPoint(w, targetPoint + 1);
                return true;
            }
            if (loop)
            {
                finishPos = path.getStartPoint(w);
                targetPoint = 0;
                return true;
            }
        }
        else
        {
            if (targetPoint >= 1)
            {
                targetPoint--;
                finishPos = path.getNextPoint(w, targetPoint);
                if (targetPoint >= 1) nextFinishPos = path.getNextPoint(w, targetPoint - 1);
                return true;
            }
            if (loop)
            {
                finishPos = path.getNextPoint(w, targetPointsTotal);
                targetPoint = targetPointsTotal;
                return true;
            }
        }
        return FollowLink();
    }

    // onto a randomly chosen lane linked from this lane's end
    private bool FollowLink()
    {
        var path = walkPath!;
        var links = path.GetLinks(w);
        if (links.Count == 0) return false;
        var link = _planned is { } p0 && Contains(links, p0) ? p0 : links.Count == 1 ? links[0] : QuietestLink(links, path.Random);
        _planned = null;
        var next = link.Path;
        if (next.points is null) return false;
        walkPath = next;
        bool fwd = next.IsForward(link.Way);
        InitStartPosition(link.Way, fwd ? 1 : next.getPointsTotal(0) - 3, next.loopPath, fwd);
        if (fwd && targetPoint < targetPointsTotal) nextFinishPos = next.getNextPoint(w, targetPoint + 1);
        else if (!fwd && targetPoint >= 1) nextFinishPos = next.getNextPoint(w, targetPoint - 1);
        return true;
    }

    private static bool Contains(IReadOnlyList<LaneLink> links, LaneLink link)
    {
        for (int i = 0; i < links.Count; i++) if (ReferenceEquals(links[i], link)) return true;
        return false;
    }

    /// <summary>The way this road user will take at the end of its lane (chosen now if not yet), or none where the lane ends.</summary>
    public LaneLink? PlannedLink()
    {
        if (_planned is not null) return _planned;
        var path = walkPath;
        if (path is null || loop) return null;
        var links = path.GetLinks(w);
        if (links.Count == 0) return null;
        _planned = links.Count == 1 ? links[0] : QuietestLink(links, path.Random);
        return _planned;
    }

    /// <summary>The road lane a planned way leads to: through a connector to the lane after it.</summary>
    public static (WalkPath Path, int Way)? ExitLane(LaneLink link)
    {
        if (link.Path.SpawnPoints is not null) return (link.Path, link.Way);
        var onward = link.Path.GetLinks(link.Way);
        return onward.Count > 0 ? (onward[0].Path, onward[0].Way) : null;
    }

    /// <summary>Distance along the ground to the last point of the lane.</summary>
    public float DistanceToLaneEnd()
    {
        var path = walkPath;
        if (path?.points is null) return float.PositiveInfinity;
        var end = path.getNextPoint(w, forward ? targetPointsTotal : 1);
        var d = end - Transform.Position;
        return MathF.Sqrt(d.X * d.X + d.Z * d.Z);
    }

    // the way on with the fewest road users ahead, a random one among equals: traffic spreads over the lanes
    private static LaneLink QuietestLink(IReadOnlyList<LaneLink> links, SceneRandom random)
    {
        int best = int.MaxValue, ties = 0;
        LaneLink chosen = links[0];
        for (int i = 0; i < links.Count; i++)
        {
            var l = links[i];
            int load = WalkPath.LinkLoad(l);
            if (load < best) { best = load; chosen = l; ties = 1; }
            else if (load == best && random.Range(0, ++ties) == 0) chosen = l;
        }
        return chosen;
    }

    /// <summary>Queues a replacement for this road user at its lane's spawn point.</summary>
    public bool RequestRespawn()
    {
        var sp = walkPath?.SpawnPointFor(w);
        if (sp == null) return false;
        sp.AddToSpawnQuery(_request);
        return true;
    }

    /// <summary>The point after the target in the direction of travel, or the target when the lane allows no look-ahead.</summary>
    public Vector3 LookAheadPoint()
    {
        var path = walkPath!;
        if (!(loop || (targetPoint >= 1 && targetPoint < targetPointsTotal))) return finishPos;
        int i = forward ? (targetPoint >= targetPointsTotal ? 0 : targetPoint + 1) : (targetPoint == 0 ? targetPointsTotal : targetPoint - 1);
        return path.getNextPoint(w, i);
    }
}
