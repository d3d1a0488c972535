using Axle.Game.Driving;
using Axle.Host;

namespace Axle.Game.OnFoot;

/// <summary>
/// A door that opens while the player stands in its trigger zone: the opening clip plays forward on entry and
/// backward on leaving. Only colliders tagged "Player" move it. A sound source on the door's node, if there is
/// one, plays each time the door starts to swing either way.
/// </summary>
public sealed class Door : Behaviour
{
    private AnimationPlayer? anim;
    private SoundSource? creak;
    public float AnimSpeed = 1f;
    private string? _animName;

    protected override void Start()
    {
        anim = GetComponent<AnimationPlayer>();
        creak = GetComponent<SoundSource>();
        _animName = anim.OrMissing("The door's animation player").DefaultClip.OrMissing("The door's opening clip").Name;
    }

    protected override void TriggerEntered(Collider other)
    {
        if (other.Tag != "Player")
        {
            return;
        }
        AnimationState opening = Opening();
        opening.Speed = AnimSpeed;
        opening.NormalizedTime = 0f;
        anim!.Play();
        creak?.Play();
    }

    protected override void TriggerExited(Collider other)
    {
        if (other.Tag != "Player")
        {
            return;
        }
        AnimationState opening = Opening();
        opening.Speed = -AnimSpeed;
        // A finished opening has wrapped back to 0 while the door stands open, so closing starts from the end.
        if (!(opening.NormalizedTime > 0f))
        {
            opening.NormalizedTime = 1f;
        }
        anim!.Play();
        creak?.Play();
    }

    private AnimationState Opening() =>
        anim.OrMissing("The door's animation player")[_animName.OrMissing("The door's opening clip")].OrMissing("The opening clip's state");
}
