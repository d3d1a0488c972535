using Axle.Host;

namespace Axle.Game.Driving;

/// <summary>
/// Turns the player's axes and keys into the car controller's throttle, steering and handbrake every frame.
/// Forward drives (backwards while the R toggle is set), back applies the handbrake, space is the handbrake.
/// </summary>
public sealed class InputSystem : Behaviour
{
    private Car_Controller? controller;
    private float motorInput;
    private float steerInput;
    private bool handBrake;
    private bool reversing;

    protected override void Start() => StartSequence("FindController", FindController());

    private IEnumerator<Wait> FindController()
    {
        yield return Wait.EndOfFrame;
        controller = Scene.FindFirst<Car_Controller>();
    }

    protected override void Update()
    {
        if (!controller.Exists())
        {
            return;
        }
        float vertical = Input.GetAxis(AxisNames.Vertical);
        if (vertical > 0f)
        {
            motorInput = reversing ? -1f : 1f;
        }
        else
        {
            motorInput = 0f;
        }
        steerInput = Input.GetAxis(AxisNames.Horizontal);
        handBrake = Input.IsKeyHeld(Key.Space) || Input.GetAxis(AxisNames.Vertical) < 0f;
        // The throttle of this frame is already formed, so the toggle acts from the next frame on.
        if (Input.KeyWentDown(Key.R))
        {
            reversing = !reversing;
        }
        controller.Move(motorInput, steerInput, handBrake);
    }
}
