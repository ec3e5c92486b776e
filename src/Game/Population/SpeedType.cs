/*
 * Tags a speed as miles or kilometres per hour; an unset field reads as MPH, the zero value.
 */
namespace Game.Population;

public enum SpeedType
{
    MPH = 0,
    KPH = 1,
}
