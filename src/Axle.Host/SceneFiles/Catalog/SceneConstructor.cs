namespace Axle.Host;

/// <summary>One public constructor of a <see cref="SceneType"/>: its parameters and a call of it.</summary>
public sealed class SceneConstructor
{
    private readonly Func<object?[], object> invoke;

    public SceneConstructor(SceneParameter[] parameters, Func<object?[], object> invoke)
    {
        Parameters = parameters;
        this.invoke = invoke;
    }

    public IReadOnlyList<SceneParameter> Parameters { get; }

    /// <summary>Calls the constructor; a null argument for a struct parameter stands for its zero value.</summary>
    public object Invoke(object?[] arguments) => invoke(arguments);

    /// <summary>The argument at <paramref name="index"/> as a <typeparamref name="T"/>; the zero value for null.</summary>
    public static T Argument<T>(object?[] arguments, int index) => arguments[index] is T value ? value : default!;
}

/// <param name="Name">The parameter's name, which a file's key matches ignoring case.</param>
/// <param name="Type">The parameter's type.</param>
/// <param name="HasDefault">Whether a file may leave it out.</param>
/// <param name="Default">The value it has when left out.</param>
public sealed record SceneParameter(string Name, Type Type, bool HasDefault, object? Default);
