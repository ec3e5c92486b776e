/*
 * Tells three drive layouts apart; an unset value reads as FrontWheelDrive, being 0.
 */
namespace Game.Population;

public enum CarDriveType
{
    FrontWheelDrive = 0,
    RearWheelDrive = 1,
    FourWheelDrive = 2,
}
