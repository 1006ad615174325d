namespace NitroLane;

/// <summary>One received message: its protocol code and its content, always handed over together.</summary>
public readonly record struct NetMessage(ushort ProtoCode, byte[] Content);
