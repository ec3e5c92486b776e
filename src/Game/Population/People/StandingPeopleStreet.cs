using System.Numerics;
using Platform.Core;

namespace Game.Population.People;

/// <summary>
/// People on the street: singles idling with a random heading, and pairs and triples talking and
/// listening, the members of a pair facing each other and those of a triple the group's middle.
/// </summary>
public sealed class StandingPeopleStreet : StandingCrowd
{
    public static readonly string[] SingleAnimations = ["idle1", "idle2"];
    public static readonly string[] GroupAnimations = ["talk1", "talk2", "listen"];

    /// <summary>Attempts to find spots for all members of a group around its middle.</summary>
    public const int GroupAttempts = 100;
    /// <summary>Half the side of the square round the group's middle its members stand in.</summary>
    public const float GroupSpread = 0.5f;

    /// <summary>How many triples, pairs and singles make up <paramref name="n"/> figures.</summary>
    public (int Triples, int Pairs, int Singles) Split(int n)
    {
        int triples = Random.Range(0, n / 3);
        int rest = n - 3 * triples;
        int pairs = Random.Range(0, rest / 2);
        return (triples, pairs, rest - 2 * pairs);
    }

    protected override void Place(Area area)
    {
        var (triples, pairs, singles) = Split(peopleCount);
        var indices = CommonUtils.GetRandomPrefabIndexes(peopleCount, ref peoplePrefabs, Random);
        int next = 0;
        for (int i = 0; i < singles; i++)
        {
            if (!TryPick(area, IsFree, out var spot)) continue;
            if (next >= indices.Length) break;
            var figure = CreateFigure(peoplePrefabs[indices[next++]], spot, SingleAnimations);
            if (figure is null) continue;
            spawnPoints.Add(figure.Transform.Position);
            Face(figure, Random.Range(1, 359));
        }
        for (int i = 0; i < pairs; i++) PlaceGroup(area, 2);
        for (int i = 0; i < triples; i++) PlaceGroup(area, 3);
    }

    private void PlaceGroup(in Area area, int size)
    {
        if (!TryPick(area, IsFree, out var centre)) return;
        Span<Vector3> members = stackalloc Vector3[size];
        var a = area;
        for (int attempt = 0; attempt < GroupAttempts; attempt++)
        {
            int found = 0;
            for (int m = 0; m < size; m++)
            {
                bool ok = false;
                for (int t = 0; t < SpotTries && !ok; t++)
                {
                    var c = centre + new Vector3(Random.Range(-GroupSpread, GroupSpread), 0f, Random.Range(-GroupSpread, GroupSpread));
                    if (!IsFree(c) || !a.Contains(c, EdgeMargin) || !ApartFrom(c, members[..found])) continue;
                    members[found++] = c;
                    ok = true;
                }
                if (!ok) break;
            }
            if (found < size) continue;
            var figures = new PeopleController?[size];
            for (int m = 0; m < size; m++)
            {
                spawnPoints.Add(members[m]);
                var live = peoplePrefabs.Where(p => p != null).ToArray();
                if (live.Length == 0) return;
                figures[m] = CreateFigure(live[Random.Range(0, live.Length)], members[m], GroupAnimations);
            }
            for (int m = 0; m < size; m++)
            {
                if (figures[m] is not { } f) continue;
                if (size == 2) f.SetTarget(members[1 - m]);
                else f.SetTarget(centre);
            }
            return;
        }
    }

    private static bool ApartFrom(Vector3 c, ReadOnlySpan<Vector3> members)
    {
        foreach (var p in members)
            if (MathF.Abs(p.X - c.X) < 0.6f && MathF.Abs(p.Z - c.Z) < 0.6f) return false;
        return true;
    }

    /// <summary>The street's free test: no earlier figure within half a metre in x and in z.</summary>
    public bool IsFree(Vector3 c)
    {
        foreach (var p in spawnPoints)
            if (MathF.Abs(p.X - c.X) < 0.5f && MathF.Abs(p.Z - c.Z) < 0.5f) return false;
        return true;
    }

    /// <summary>The street's circle spot also keeps the candidate inside the edge margin.</summary>
    protected override bool Accept(in Area area, Vector3 candidate) => !area.Circle || area.Contains(candidate, EdgeMargin);
}
