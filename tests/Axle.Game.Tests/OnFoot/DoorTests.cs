/*
 * Sends trigger events straight to a Door and checks what it does to its animation, its sound and
 * the log. DoorRig builds a scene with one door and one player and runs a single frame, so that
 * Start is over before a test sends anything. Enter and Leave then dispatch at once, and most
 * tests assert without running another frame. In the expected tuples a positive speed from time 0
 * is an opening and a negative speed is a closing.
 */
using Axle.Game.OnFoot;
using Axle.Game.Tests.Fixtures;
using Axle.Host;

namespace Axle.Game.Tests.OnFoot;

public class DoorTests
{
    /// <summary>
    /// The optional parts can be left out to reach the failure paths. withClip only counts together
    /// with withAnimationPlayer, because clips are added to that component.
    /// </summary>
    private sealed class DoorRig
    {
        public DoorRig(bool withAnimationPlayer = true, bool withClip = true, float animSpeed = 1f, bool withSound = false)
        {
            Host = TestHost.Create(scene =>
            {
                SceneNode door = scene.CreateNode("Door");
                if (withAnimationPlayer)
                {
                    Anim = door.AddComponent<AnimationPlayer>();
                    if (withClip)
                    {
                        var clip = new AnimationClip("open", 1f);
                        // Two clips are added but only "open" is the default, so a test can tell
                        // that the door plays the default clip and leaves "rattle" alone.
                        Anim.AddClip(clip);
                        Anim.AddClip(new AnimationClip("rattle", 1f));
                        Anim.DefaultClip = clip;
                    }
                }
                if (withSound)
                {
                    Creak = door.AddComponent<SoundSource>();
                    Creak.Clip = new SoundClip("door", new float[44100], 44100);
                    // Keeps the sound silent through the rig's first frame, so a playing sound can
                    // only come from a trigger event.
                    Creak.PlayOnAwake = false;
                }
                BoxCollider zone = door.AddComponent<BoxCollider>();
                zone.IsTrigger = true;
                door.AddComponent<Door>().AnimSpeed = animSpeed;
                Zone = door;
                Player = Walker(scene, "Player");
            });
            // Runs Start before the constructor returns, which also puts any line Start logs ahead
            // of those from the trigger events.
            Host.Run(1, TestWorld.Dt);
        }

        public GameHost Host { get; }
        public AnimationPlayer? Anim { get; private set; }
        public SoundSource? Creak { get; private set; }
        public SceneNode Zone { get; private set; } = null!;
        public Collider Player { get; private set; } = null!;
        /// <summary>
        /// Usable only when the rig was built with both the animation player and the clip, since
        /// both lookups suppress null.
        /// </summary>
        public AnimationState Opening => Anim!["open"]!;

        public Collider Walker(Scene scene, string tag)
        {
            SceneNode node = scene.CreateNode(tag + " walker");
            node.Tag = tag;
            // Away from the zone, so only the notifications the tests send reach the door.
            node.Transform.Position = new Vec3(50f, 0f, 0f);
            return node.AddComponent<CharacterCapsule>();
        }

        public void Enter(Collider who) => Host.Scene.DispatchTrigger(Zone, who, entered: true);

        public void Leave(Collider who) => Host.Scene.DispatchTrigger(Zone, who, entered: false);
    }

    [Fact]
    public void TheDoorsSound_PlaysFromItsStartEachTimeTheDoorSwings_AndOnlyForThePlayer()
    {
        var rig = new DoorRig(withSound: true);
        SoundSource creak = rig.Creak!;
        // The untagged walker goes first, while the sound has never played, so silence here shows
        // that the tag was checked.
        rig.Enter(rig.Walker(rig.Host.Scene, "Untagged"));
        Assert.False(creak.IsPlaying);
        rig.Enter(rig.Player);
        Assert.True(creak.IsPlaying);
        // Moves playback off 0, so that time 0 after leaving proves a restart and not a sound that
        // simply kept playing.
        rig.Host.Run(10, TestWorld.Dt);
        Assert.True(creak.Time > 0f);
        rig.Leave(rig.Player);
        Assert.Equal((true, 0f), (creak.IsPlaying, creak.Time));
    }

    [Fact]
    public void EnteringOpensFromTheStartAtTheConfiguredSpeed()
    {
        var rig = new DoorRig(animSpeed: 2f);
        // A start away from 0 makes the rewind visible: without it the time would stay at 0.3.
        rig.Opening.NormalizedTime = 0.3f;
        rig.Enter(rig.Player);
        Assert.Equal((2f, 0f, true), (rig.Opening.Speed, rig.Opening.NormalizedTime, rig.Opening.IsPlaying));
        Assert.False(rig.Anim!["rattle"]!.IsPlaying);
    }

    /// <summary>
    /// A door left at 0.4 closes from 0.4. One standing at 0 closes from 1 instead, as a clip
    /// played backward from 0 has nothing left to play.
    /// </summary>
    [Theory]
    [InlineData(0.4f, 0.4f)]
    [InlineData(0f, 1f)]
    public void LeavingClosesBackwardFromWhereTheDoorStandsOrFromTheEnd(float stoodAt, float closesFrom)
    {
        var rig = new DoorRig(animSpeed: 1.5f);
        rig.Enter(rig.Player);
        rig.Opening.NormalizedTime = stoodAt;
        rig.Leave(rig.Player);
        Assert.Equal((-1.5f, closesFrom, true), (rig.Opening.Speed, rig.Opening.NormalizedTime, rig.Opening.IsPlaying));
    }

    [Fact]
    public void ComingBackWhileClosingStartsTheOpeningAgainFromClosed()
    {
        var rig = new DoorRig();
        rig.Enter(rig.Player);
        rig.Opening.NormalizedTime = 0.8f;
        rig.Leave(rig.Player);
        // Stands for a door partly closed. Entering resets it to 0 and does not carry on from 0.6.
        rig.Opening.NormalizedTime = 0.6f;
        rig.Enter(rig.Player);
        Assert.Equal((1f, 0f), (rig.Opening.Speed, rig.Opening.NormalizedTime));
    }

    /// <summary>
    /// No frame runs between the two events, so the clip is still at 0 when the player leaves and
    /// the closing starts from 1.
    /// </summary>
    [Fact]
    public void EnteringAndLeavingInOneFrameJumpsOpenAndCloses()
    {
        var rig = new DoorRig();
        rig.Enter(rig.Player);
        rig.Leave(rig.Player);
        Assert.Equal((-1f, 1f, true), (rig.Opening.Speed, rig.Opening.NormalizedTime, rig.Opening.IsPlaying));
    }

    [Theory]
    [InlineData("player")]
    [InlineData("PLAYER")]
    [InlineData("Car")]
    public void CollidersNotTaggedExactlyPlayerMoveNothing(string tag)
    {
        var rig = new DoorRig();
        Collider other = rig.Walker(rig.Host.Scene, tag);
        // Either handler would disturb this state: entering would rewind 0.5 to 0, and leaving
        // would turn the speed to -1.
        rig.Opening.NormalizedTime = 0.5f;
        rig.Enter(other);
        rig.Leave(other);
        Assert.Equal((1f, 0.5f, false), (rig.Opening.Speed, rig.Opening.NormalizedTime, rig.Opening.IsPlaying));
    }

    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void WithoutAnAnimationPlayerOrClipStartAndEveryPlayerEventLogAMissingReference(bool withAnimationPlayer, bool withClip)
    {
        var rig = new DoorRig(withAnimationPlayer, withClip);
        Collider car = rig.Walker(rig.Host.Scene, "Car");
        rig.Enter(car);
        rig.Enter(rig.Player);
        rig.Leave(rig.Player);
        // Assert.Collection demands exactly these three lines in this order, so it also proves
        // that the car's event logged nothing.
        Assert.Collection(
            rig.Host.Log.Lines,
            line => Assert.StartsWith("missing-reference error in Door#Door.Start", line, StringComparison.Ordinal),
            line => Assert.StartsWith("missing-reference error in Door#Door.TriggerEntered", line, StringComparison.Ordinal),
            line => Assert.StartsWith("missing-reference error in Door#Door.TriggerExited", line, StringComparison.Ordinal));
    }
}
