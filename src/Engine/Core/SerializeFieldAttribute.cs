using System.Collections;
using System.Linq.Expressions;
using System.Reflection;

namespace NitroLane.Engine;

/// <summary>Marks a private field as a setting: templates set it by name and copies carry it.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class SerializeFieldAttribute : Attribute { }
