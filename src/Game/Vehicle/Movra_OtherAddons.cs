/*
 * Keeps references to the car's optional parts, so other code reaches them through one component.
 * It does no work of its own and looks nothing up: a slot is null until it is assigned. Callers
 * must therefore test each part before using it.
 */
using Game.AI;
using Game.Camera;
using Game.Effects;
using Game.Replay;
using Game.UI;

namespace Game.Vehicle;

/// <summary>Holds the car's optional add-ons; the registry fills the slots.</summary>
public sealed class Movra_OtherAddons : Movra_Component
{
    private Movra_Nos? _nos;
    private Movra_Visual_Dashboard? _dashboard;
    private Movra_Exterior_Cameras? _exteriorCameras;
    private Movra_Exhausts? _exhausts;
    private Movra_AI? _AI;
    private Movra_Recorder? _recorder;
    private Movra_TrailerAttacher? _trailerAttacher;
    private Movra_Limiter? _limiter;

    /// <summary>
    /// The test looks redundant but goes through the type's own != operator, if it has one; handing
    /// back a literal null then keeps ?. and pattern tests in callers consistent with it.
    /// </summary>
    public Movra_Nos? Nos { get => _nos != null ? _nos : null; set => _nos = value; }
    public Movra_Visual_Dashboard? Dashboard { get => _dashboard != null ? _dashboard : null; set => _dashboard = value; }
    public Movra_Exterior_Cameras? ExteriorCameras { get => _exteriorCameras != null ? _exteriorCameras : null; set => _exteriorCameras = value; }
    public Movra_Exhausts? Exhausts { get => _exhausts != null ? _exhausts : null; set => _exhausts = value; }
    public Movra_AI? AI { get => _AI != null ? _AI : null; set => _AI = value; }
    public Movra_Recorder? Recorder { get => _recorder != null ? _recorder : null; set => _recorder = value; }
    public Movra_TrailerAttacher? TrailAttacher { get => _trailerAttacher != null ? _trailerAttacher : null; set => _trailerAttacher = value; }
    public Movra_Limiter? Limiter { get => _limiter != null ? _limiter : null; set => _limiter = value; }
}
