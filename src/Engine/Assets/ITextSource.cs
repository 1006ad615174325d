using System.Collections.Concurrent;
using System.Globalization;
using System.Reflection;
using System.Text;
using System.Text.Json;

namespace NitroLane.Engine;

/// <summary>A component that shows text; the tree dump writes what it shows.</summary>
public interface ITextSource
{
    string text { get; }
}
