using Axle.Host;

namespace Axle.Host.Tests.SceneFiles;

public enum Mood
{
    Calm,
    Angry,
}

/// <summary>A behaviour with a field of every kind a scene file can carry.</summary>
public sealed class AllKinds : Behaviour
{
    public float speed = 1f;
    public double precise;
    public int count = 7;
    public long big;
    public bool flag;
    public string label = "default";
    public Mood mood;
    public Vec2 size;
    public Vec3 offset;
    public Quat turn = Quat.Identity;
    public Quat turnAsQuaternion = Quat.Identity;
    public Color tint;
    public Color hexTint;
    public Rect area;
    public float[] gears = [];
    public List<Vec3> points = [];
    public IReadOnlyList<string> names = [];
    public int? maybe = 3;
    public SceneNode? target;
    public Transform? pivot;
    public Body? body;
    public Light[] lights = [];
    public Collider? anyCollider;
    public Mesh? mesh;
    public SoundClip? clipSound;
    public FrictionCurve friction = FrictionCurve.DefaultSideways;
    public Recipe? recipe;
    public Step[] steps = [];
    public Settings settings = new();
    public Settings shared = Settings.Shared;
    public AnimationClip? clip;
    public AllKinds? other;
    public Label[] labels = [];

    /// <summary>What <see cref="speed"/> was when the component joined its node.</summary>
    public float speedWhenAdded;

    protected internal override void OnAdded() => speedWhenAdded = speed;
}

/// <summary>Plain data built through its constructor.</summary>
public sealed record Recipe(string Name, int Portions, float Salt = 0.5f);

/// <summary>Plain data that a bare value stands for, through its one-argument constructor.</summary>
public sealed class Label
{
    public Label()
    {
    }

    public Label(string text) => this.text = text;

    public string text = "";
    public bool bold;
}

/// <summary>Plain data with defaults that stand where a file is silent.</summary>
public sealed class Settings
{
    public static readonly Settings Shared = new();

    public float volume = 0.8f;
    public string language = "en";
}

/// <summary>Polymorphic items, told apart by a "type" key.</summary>
public abstract class Step
{
    public float delay;
}

public sealed class Pause : Step
{
    public SceneNode? node;
}

public sealed class Say : Step
{
    public string text = "";
}
