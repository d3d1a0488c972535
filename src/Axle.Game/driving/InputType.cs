namespace Axle.Game.Driving;

/// <summary>Input sources of the driver input. The driver input always reads the keyboard and the input axes.</summary>
public enum InputType
{
    Keyboard = 0,
    Mobile = 1,
}
