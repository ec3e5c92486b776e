namespace Game.UI;

/// <summary>What a dashboard button does when clicked and what its "on" overlay shows.</summary>
public enum ButtonType
{
    StartEngine = 0,
    StopEngine = 1,
    ABS = 2,
    ESP = 3,
    TCS = 4,
    Headlights = 5,
    LeftIndicator = 6,
    RightIndicator = 7,
    Low = 8,
    Med = 9,
    High = 10,
    SH = 11,
    GearUp = 12,
    GearDown = 13,
    HazardLights = 14,
    ChangeCamera = 15,
    SteeringHelper = 16,
    TractionHelper = 17,
    AngularDragHelper = 18,
    TurnHelper = 19,
    TrailAttachDetach = 20,
}
