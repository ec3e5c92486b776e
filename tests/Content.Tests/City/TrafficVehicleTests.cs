using System.Numerics;
using Content.City;
using Game.Population;
using Platform.Core;
using Platform.Physics;
using Platform.Rendering;

namespace Content.Tests.City;

/// <summary>The traffic templates beyond plain cars (a pickup towing a trailer, a motorbike) on a small test lane.</summary>
public sealed class TrafficVehicleTests : IDisposable
{
    private readonly Engine _engine = new(new PhysicsWorld());
    private CarWalkPath _path = null!;
    private readonly CityPalette _palette = new();

    // a flat ground and one open lane: 80 m north, then a right-angle corner and 120 m east
    public TrafficVehicleTests()
    {
        _engine.MakeCurrent();
        ContentRegistry.RegisterAssets(_engine);
        _engine.LoadScene("lane", _ =>
        {
            var ground = new SceneObject("Ground");
            var box = ground.AddComponent<BoxCollider>();
            box.size = new Vector3(400f, 1f, 400f);
            box.center = new Vector3(0f, -0.5f, 0f);
            var o = new SceneObject("Lane");
            o.SetActive(false);
            _path = o.AddComponent<CarWalkPath>();
            _path.lineSpacing = 3.5f;
            _path.Density = 0f;
            _path._minimalObjectLength = 5f;
            foreach (float z in new[] { 0f, 20f, 40f, 60f, 70f }) _path.pathPoint.Add(new Vector3(0f, 0f, z));
            // round the corner on an arc of 10 m
            for (int i = 1; i <= 5; i++)
            {
                float a = i * MathF.PI / 2f / 6f;
                _path.pathPoint.Add(new Vector3(10f - 10f * MathF.Cos(a), 0f, 70f + 10f * MathF.Sin(a)));
            }
            foreach (float x in new[] { 10f, 30f, 50f, 70f, 90f, 110f, 130f }) _path.pathPoint.Add(new Vector3(x, 0f, 80f));
            o.SetActive(true);
        });
    }

    public void Dispose() => _engine.Dispose();

    private SceneObject Spawn(SceneObject[] templates)
    {
        _path.walkingPrefabs = templates;
        var car = _path.SpawnOnePeople(0, true);
        Assert.NotNull(car);
        return car!;
    }

    private void Run(float seconds, Action<int>? each = null)
    {
        int frames = (int)(seconds * 60f);
        for (int i = 0; i < frames; i++)
        {
            _engine.RunFrame(1f / 60f);
            each?.Invoke(i);
        }
    }

    private static float HitchGap(SceneObject car, SceneObject trailer)
    {
        var joint = trailer.GetComponent<ConfigurableJoint>()!;
        return Vector3.Distance(trailer.Transform.TransformPoint(joint.anchor), car.Transform.TransformPoint(joint.connectedAnchor));
    }

    [Fact]
    public void ATowingCarComesInWithItsTrailerOnTheLaneAndTowsItRoundTheCorner()
    {
        var car = Spawn([.. TrafficTrailerBuilder.Templates(_palette).Take(1)]);
        var tow = car.GetComponent<AddTrailer>()!;
        var trailer = tow.trailer!;
        Assert.NotNull(trailer);
        // the train reaches back no further than a car alone would: half a pickup behind the lane's start
        var rear = trailer.Transform.TransformPoint(new Vector3(0f, 0f, TrafficTrailerBuilder.BoxFrontZ - TrafficTrailerBuilder.BoxLength));
        Assert.InRange(rear.Z, -2.7f, -2.5f);
        Assert.Equal(PopulationTags.Car, trailer.Tag);
        Assert.Equal(PopulationTags.CarLayer, trailer.Layer);
        Assert.Same(car, trailer.GetComponent<ParentOfTrailer>()!.PAR);
        Assert.Same(car, CarAIController.CarOwner(trailer));

        float maxGap = 0f, minX = float.PositiveInfinity;
        Run(14f, i =>
        {
            if (car.IsDestroyed) return;
            if (i > 60) maxGap = MathF.Max(maxGap, HitchGap(car, trailer));
            // the trailer keeps inside the corner's kerb line: 10 m round the arc less half a lane and a little
            var t = trailer.Transform.Position;
            if (t.Z > 70f && t.X < 10f) minX = MathF.Min(minX, Vector2.Distance(new Vector2(t.X, t.Z), new Vector2(10f, 70f)));
        });
        Assert.True(maxGap < 0.1f, $"the hitch opened by {maxGap:0.00} m");
        // round the corner and on east
        Assert.False(car.IsDestroyed);
        Assert.True(car.Transform.Position.X > 20f, $"the car got to {car.Transform.Position}");
        Assert.True(trailer.Transform.Position.X > 12f, $"the trailer got to {trailer.Transform.Position}");
        Assert.True(minX > 10f - 3.5f, $"the trailer cut the corner to {minX:0.0} m from its centre");
    }

    [Fact]
    public void ACarriedTrailerFollowsTheSimplifiedCarAndRollsOnWhenTheCarComesBack()
    {
        var car = Spawn([.. TrafficTrailerBuilder.Templates(_palette).Take(1)]);
        var ai = car.GetComponent<CarAIController>()!;
        var tow = car.GetComponent<AddTrailer>()!;
        var trailer = tow.trailer!;
        Run(5f);
        ai.SetSimplified(true);
        var last = trailer.Transform.Position;
        float maxStep = 0f, maxGap = 0f;
        void Watch(int _)
        {
            maxStep = MathF.Max(maxStep, Vector3.Distance(trailer.Transform.Position, last));
            last = trailer.Transform.Position;
            maxGap = MathF.Max(maxGap, HitchGap(car, trailer));
        }
        Run(4f, Watch);
        Assert.True(tow.Carried);
        Assert.True(trailer.GetComponent<Rigidbody>()!.isKinematic);
        ai.SetSimplified(false);
        Run(3f, Watch);
        Assert.False(tow.Carried);
        Assert.False(trailer.GetComponent<Rigidbody>()!.isKinematic);
        // no jump: a frame moves it no more than two physics steps' travel at the top traffic speed (15 m/s), and the hitch stays closed
        Assert.True(maxStep < 2f * 15f / 50f, $"the trailer jumped {maxStep:0.00} m in a frame");
        Assert.True(maxGap < 0.35f, $"the hitch opened by {maxGap:0.00} m");
        Assert.True(car.Transform.Position.X > 10f, $"the car got to {car.Transform.Position}");

        // hidden and shown with the car, and gone with it
        ai.SetDrawn(false);
        Run(0.1f);
        Assert.All(trailer.GetComponentsInChildren<MeshRenderer>(), r => Assert.False(r.enabled));
        ai.Leave(respawn: false);
        Run(0.1f);
        Assert.True(trailer.IsDestroyed);
    }

    [Fact]
    public void AMotorbikeStaysUpRidesTheLaneAndLeansIntoTheCorner()
    {
        var bike = Spawn([.. TrafficBikeBuilder.Templates(_palette).Take(1)]);
        var ai = bike.GetComponent<CarAIController>()!;
        var lean = bike.GetComponent<BikeLean>()!;
        float maxTilt = 0f, maxLean = 0f;
        Run(25f, _ =>
        {
            maxTilt = MathF.Max(maxTilt, Platform.Maths.VectorMath.Angle(bike.Transform.Up, Vector3.UnitY));
            if (bike.Transform.Position.Z > 70f && bike.Transform.Position.X < 10f) maxLean = MathF.Max(maxLean, lean.Lean);
        });
        Assert.True(ai.isABike);
        Assert.True(maxTilt < 2f, $"the bike's body tipped {maxTilt:0.0}°");
        // round a right-hand corner it leans to the right, as far as the turn asks
        Assert.InRange(maxLean, 5f, 35f);
        Assert.True(bike.Transform.Position.X > 20f, $"the bike got to {bike.Transform.Position}");
        Assert.InRange(bike.Transform.Position.Z, 78.5f, 81.5f);
    }

    [Fact]
    public void BrakeLampsShowWhileACarStopsBehindTheParkedPlayerAndGoOutWhenItDrivesOn()
    {
        var car = Spawn([.. TrafficCarBuilder.Templates(_palette).Take(1)]);
        var lamps = car.GetComponent<TrafficBrakeLights>()!.lamps!;
        var player = new SceneObject("Player") { Tag = PopulationTags.Player };
        player.Transform.Position = new Vector3(0f, 0.8f, 45f);
        player.AddComponent<Rigidbody>().isKinematic = true;
        player.AddComponent<BoxCollider>().size = new Vector3(1.8f, 1.5f, 4.4f);
        Run(2f);
        Assert.False(lamps.enabled);
        Run(8f);
        var body = car.GetComponent<Rigidbody>()!;
        Assert.True(body.velocity.Length() < 0.5f, $"still moving at {body.velocity.Length():0.0} m/s");
        Assert.InRange(car.Transform.Position.Z, 30f, 43f - 2.2f);
        Assert.True(lamps.enabled);
        // the player drives off: the lamps go out as the car pulls away
        player.Transform.Position += new Vector3(0f, 30f, 0f);
        Run(3f);
        Assert.True(body.velocity.Length() > 2f);
        Assert.False(lamps.enabled);
    }

    public static TheoryData<float, float, float> Leans => new()
    {
        { 0f, 30f, 0f },
        { 10f, 0f, 0f },
        // 10 m/s round a 20 m radius: ω = 0.5 rad/s, tan θ = 5 / 9.81
        { 10f, 0.5f * 180f / MathF.PI, 27.0f },
        { 10f, -0.5f * 180f / MathF.PI, -27.0f },
        // a turn that would need more is held at the limit
        { 20f, 60f, 35f },
    };

    [Theory]
    [MemberData(nameof(Leans))]
    public void TheLeanBalancesTheTurn(float speed, float yawRate, float lean)
    {
        Assert.Equal(lean, BikeLean.BalancedLean(speed, yawRate, 9.81f, 35f), 0.1f);
    }
}
