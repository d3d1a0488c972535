namespace Axle.Host;

/// <summary>Starts a titled section of an action's settings at this field.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class SectionAttribute(string title) : Attribute
{
    public string Title { get; } = title;
}

/// <summary>Shows this array field and the following one as one list of pairs, with these labels.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class PairedListAttribute(string countLabel, string firstLabel, string secondLabel) : Attribute
{
    public string CountLabel { get; } = countLabel;
    public string FirstLabel { get; } = firstLabel;
    public string SecondLabel { get; } = secondLabel;
}

/// <summary>The field must be configured to name a variable; a literal is not offered.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class VariableOnlyAttribute : Attribute
{
}

/// <summary>Where a designer reads more about the action: a page of its own or a discussion of its quirks.</summary>
[AttributeUsage(AttributeTargets.Class)]
public sealed class HelpLinkAttribute(string address) : Attribute
{
    public string Address { get; } = address;
}

/// <summary>The field must be set for the action to work.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class RequiredFieldAttribute : Attribute
{
}
