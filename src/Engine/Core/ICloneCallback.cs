using System.Collections;
using System.Linq.Expressions;
using System.Reflection;

namespace NitroLane.Engine;

/// <summary>Lets a component fix up what plain field copying cannot.</summary>
public interface ICloneCallback
{
    void AfterClone(object copy, IReadOnlyDictionary<object, object> map);
}
