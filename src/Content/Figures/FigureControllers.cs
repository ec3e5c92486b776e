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
}
