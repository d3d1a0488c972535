using Axle.Game.Driving;
using Axle.Host;

namespace Axle.Game.OnFoot;

/// <summary>The car's entry zone: tells the manager when the player stands in it and hands over this zone's exit point.</summary>
public sealed class CarTrigger : Behaviour
{
    private GameManager? manager;
    public Transform? exitPoint;

    protected override void Start() => manager = Scene.FindFirst<GameManager>();

    protected override void TriggerEntered(Collider other) => PlayerMoved(other, inside: true);

    protected override void TriggerExited(Collider other) => PlayerMoved(other, inside: false);

    private void PlayerMoved(Collider other, bool inside)
    {
        if (other.Tag != "Player")
        {
            return;
        }
        GameManager m = manager.OrMissing("The game manager");
        m.canEnter = inside;
        m.exitPoint = exitPoint;
    }
}
