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
}
