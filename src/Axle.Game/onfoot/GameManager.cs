using Axle.Game.Cameras;
using Axle.Game.Driving;
using Axle.Host;

namespace Axle.Game.OnFoot;

/// <summary>
/// Switches the player between walking and driving on the F key: getting in hides the walking character, hands
/// the car its driving switch and turns the follow camera to the car; getting out puts the character back at the
/// exit point, stops the car and turns the camera back to the character.
/// </summary>
/// <remarks>
/// Nothing is tested before use: the scene must supply a "Car" with a car controller and driver model, a
/// "Player", a follow camera and an exit point. A missing one faults at the step that needs it and leaves the
/// steps before it done.
/// </remarks>
public sealed class GameManager : Behaviour
{
    private Transform? car;
    private Transform? player;
    public Transform? exitPoint;
    private SmoothFollow? cameraScript;
    public float cDistance = 5f;
    public float cHeight = 2f;
    public float cOffset = 1f;
    public float pDistance = 3f;
    public float pHeight = 2f;
    public float pOffset = 1.44f;
    private bool entered;
    public bool canEnter;

    /// <summary>Whether the player is in the car.</summary>
    public bool Entered => entered;

    protected override void Start()
    {
        car = Scene.FindWithTag("Car").OrMissing("An active object tagged \"Car\"").Transform;
        player = Scene.FindWithTag("Player").OrMissing("An active object tagged \"Player\"").Transform;
        cameraScript = Scene.FindFirst<SmoothFollow>();
    }

    protected override void Update()
    {
        // A press that gets in is spent: the get-out test waits for the next frame.
        if (canEnter)
        {
            if (Input.KeyWentDown(Key.F))
            {
                GetIn();
            }
        }
        else if (entered && Input.KeyWentDown(Key.F))
        {
            GetOut();
        }
    }

    private void GetIn()
    {
        entered = true;
        Player.Node.SetActive(false);
        CarController.canControl = true;
        CarController.driverModel.OrMissing("The car's driver model").SetActive(true);
        SmoothFollow follow = CameraScript;
        follow.target = car;
        follow.distance = cDistance;
        follow.height = cHeight;
        follow.offset.Y = cOffset;
        canEnter = false;
    }

    private void GetOut()
    {
        entered = false;
        Transform character = Player;
        character.Node.SetActive(true);
        character.Position = exitPoint.OrMissing("The exit point").Position;
        Car_Controller controller = CarController;
        controller.canControl = false;
        controller.driverModel.OrMissing("The car's driver model").SetActive(false);
        controller.StopCar();
        SmoothFollow follow = CameraScript;
        follow.distance = pDistance;
        follow.height = pHeight;
        follow.offset.Y = pOffset;
        follow.target = character;
    }

    private Transform Player => player.OrMissing("The walking character");

    private SmoothFollow CameraScript => cameraScript.OrMissing("The follow camera");

    private Car_Controller CarController =>
        car.OrMissing("The car").Node.GetComponent<Car_Controller>().OrMissing("The car's controller");
}
