namespace Lumaris.Framework;

/// <summary>Gives a member its JSON key.</summary>
[AttributeUsage(AttributeTargets.Property | AttributeTargets.Field, Inherited = true)]
public sealed class QZSerializeNameAttribute : Attribute
{
    public QZSerializeNameAttribute(string name)
    {
        Name = name;
    }

    public string Name { get; }
}

/// <summary>The member is neither written nor read.</summary>
[AttributeUsage(AttributeTargets.Property | AttributeTargets.Field, Inherited = true)]
public sealed class QZSerializeIgnoreAttribute : Attribute
{
}
