namespace NitroLane;

/// <summary>A set of props that buys a car.</summary>
public class ExchangeEntity : AbstractEntity
{
    public int ExChangeCarId;
    /// <summary>"propId|count" entries joined by ",".</summary>
    public string ExChangeProp;
}

public class ExchangeModel : AbstractModel<ExchangeEntity>
{
    public ExchangeModel() { }
    public ExchangeModel(string dataFolder) : base(dataFolder) { }

    public override string FileName => "Exchange.data";

    public override ExchangeEntity MakeEntity(GameDataTableParser parse) => new()
    {
        Id = ReadInt(parse, "Id"),
        ExChangeCarId = ReadInt(parse, "ExChangeCarId"),
        ExChangeProp = ReadText(parse, "ExChangeProp"),
    };
}
