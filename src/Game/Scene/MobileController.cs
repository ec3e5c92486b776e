/*
 * Explicit numbers keep each scheme's value fixed if members are reordered.
 */
namespace Game.Scene;

/// <summary>Touch-control scheme.</summary>
public enum MobileController
{
    TouchScreen = 0,
    Gyro = 1,
    SteeringWheel = 2,
    Joystick = 3,
}
