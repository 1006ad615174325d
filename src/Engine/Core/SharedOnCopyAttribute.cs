using System.Collections;
using System.Linq.Expressions;
using System.Reflection;

namespace NitroLane.Engine;

/// <summary>
/// Marks a settings field that nothing changes after the template is built: copies share the template's
/// value instead of each getting a deep copy of it.
/// </summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class SharedOnCopyAttribute : Attribute { }
