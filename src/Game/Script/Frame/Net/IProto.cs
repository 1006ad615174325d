namespace NitroLane;

/// <summary>A protocol message: it knows the code it is sent under.</summary>
public interface IProto
{
    ushort ProtoCode { get; }
}
