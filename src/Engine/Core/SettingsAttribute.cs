using System.Collections;
using System.Linq.Expressions;
using System.Reflection;

namespace NitroLane.Engine;

/// <summary>Marks a plain class whose instances are settings, copied deeply with their holder.</summary>
[AttributeUsage(AttributeTargets.Class | AttributeTargets.Struct)]
public sealed class SettingsAttribute : Attribute { }
