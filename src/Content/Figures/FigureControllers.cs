using Platform.Animation;

namespace Content.Figures;

/// <summary>The animator controllers of the figures, one per look and kind, shared through the kit.</summary>
public static class FigureControllers
{
    /// <summary>"idle1", "walk" and "run", played by name; starts standing.</summary>
    public static AnimatorController Pedestrian(FigureKit kit, FigureLook look) =>
        kit.Controller("Pedestrian_" + look.Name, () =>
        {
            var p = new FigureProportions(look.Height, look.Build);
            var c = new AnimatorController("Pedestrian_" + look.Name);
            c.AddState("idle1", GaitClips.Idle(p));
            c.AddState("walk", GaitClips.Walk(p));
            c.AddState("run", GaitClips.Run(p));
            return c;
        });

    /// <summary>The crowds' states: "idle1", "idle2", "cheer", "claphands", "talk1", "talk2", "listen".</summary>
    public static AnimatorController Standing(FigureKit kit, FigureLook look) =>
        kit.Controller("Standing_" + look.Name, () =>
        {
            var p = new FigureProportions(look.Height, look.Build);
            var c = new AnimatorController("Standing_" + look.Name);
            c.AddState("idle1", GaitClips.Idle(p));
            c.AddState("idle2", StandingClips.Idle2(p));
            c.AddState("cheer", StandingClips.Cheer(p));
            c.AddState("claphands", StandingClips.ClapHands(p));
            c.AddState("talk1", StandingClips.Talk1(p));
            c.AddState("talk2", StandingClips.Talk2(p));
            c.AddState("listen", StandingClips.Listen(p));
            return c;
        });

    /// <summary>"pedal": the rider pedals and the wheels turn.</summary>
    public static AnimatorController Cyclist(FigureKit kit, FigureLook look) =>
        kit.Controller("Cyclist_" + look.Name, () =>
        {
            var c = new AnimatorController("Cyclist_" + look.Name);
            c.AddState("pedal", RideClips.Pedal(new FigureProportions(look.Height, look.Build)));
            return c;
        });

    /// <summary>"ride": the rider stands balancing and the wheels turn.</summary>
    public static AnimatorController ScooterRider(FigureKit kit, FigureLook look) =>
        kit.Controller("ScooterRider_" + look.Name, () =>
        {
            var c = new AnimatorController("ScooterRider_" + look.Name);
            c.AddState("ride", RideClips.Scooter(new FigureProportions(look.Height, look.Build)));
            return c;
        });

    public const string SteerParameter = "steer";
    public const string ShiftingParameter = "shifting";
    public const string DangerParameter = "danger";
    public const string ReversingParameter = "reversing";

    /// <summary>
    /// The driver of one car: "drive" blends the steering poses by the float "steer" (-1 left .. 1 right);
    /// the bool "reversing" turns him round ("reverse"), "danger" makes him flinch from any state
    /// ("shock"), and on a second layer "shifting" takes the right hand to the gear lever ("shift").
    /// </summary>
    public static AnimatorController Driver(FigureKit kit, FigureLook look, string car, DriverSeat seat) =>
        kit.Controller("Driver_" + car + "_" + look.Name, () =>
        {
            var p = new FigureProportions(look.Height, look.Build);
            var c = new AnimatorController("Driver_" + car);
            c.AddFloat(SteerParameter);
            c.AddBool(ShiftingParameter);
            c.AddBool(DangerParameter);
            c.AddBool(ReversingParameter);
            var tree = new BlendTree("steering", SteerParameter);
            for (float s = -1f; s <= 1.001f; s += 0.25f)
                tree.Add(DriverClips.Steer(p, seat, $"steer{s:+0.00;-0.00;0}", s), s);
            var drive = c.AddState("drive", tree);
            var reverse = c.AddState("reverse", DriverClips.Reverse(p, seat));
            var shock = c.AddState("shock", DriverClips.Shock(p, seat));
            drive.AddTransition(reverse).When(ReversingParameter, true).Over(0.35f);
            reverse.AddTransition(drive).When(ReversingParameter, false).Over(0.35f);
            c.AddAnyStateTransition(shock).When(DangerParameter, true).Over(0.06f);
            shock.AddTransition(drive).When(DangerParameter, false).Over(0.3f);

            var gesture = c.AddLayer("gesture", 1f);
            var none = gesture.AddState("none", new AnimationClip("none", 1f));
            var shift = gesture.AddState("shift", DriverClips.Shift(p, seat));
            none.AddTransition(shift).When(ShiftingParameter, true).Over(0.1f);
            shift.AddTransition(none).When(ShiftingParameter, false).Over(0.15f);
            return c;
        });
}
