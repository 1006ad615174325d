namespace NitroLane;

/// <summary>The 16-bit protocol codes a message starts with.</summary>
public enum ProtoCodeDef : ushort
{
    SystemOperation_Heat = 1004,
    SystemOperation_ChekVersion = 1005,
    SystemOperation_CheckVersionRet = 1006,
    GetPlayerRank = 1007,
    GetPlayerRankRet = 1008,
}
