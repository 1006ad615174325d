using System.Collections;
using System.Linq.Expressions;
using System.Reflection;

namespace NitroLane.Engine;

/// <summary>Keeps a public field out of templates and copies.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class NonSerializedFieldAttribute : Attribute { }
