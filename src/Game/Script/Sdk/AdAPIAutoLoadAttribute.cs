namespace Vorlik;

/// <summary>Marks an ad component with the adapter interface it serves.</summary>
[AttributeUsage(AttributeTargets.Class)]
public sealed class AdAPIAutoLoadAttribute : Attribute
{
    public Type type;

    public AdAPIAutoLoadAttribute(Type type) => this.type = type;
}
