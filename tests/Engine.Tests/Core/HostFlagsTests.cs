using NitroLane.Engine;

namespace NitroLane.Engine.Tests.Core;

public class HostFlagsTests
{
    [Theory]
    [InlineData(new[] { "--data-dir", "--headless" }, "--data-dir needs a folder, not '--headless'")]
    [InlineData(new[] { "--headless", "--data-dir", "--frames", "10" }, "--data-dir needs a folder, not '--frames'")]
    [InlineData(new[] { "--data-dir" }, "--data-dir needs a value")]
    public void DataDirWithoutAFolder_IsRefusedWithAPlainMessage(string[] args, string message)
    {
        Assert.Null(EngineHost.Parse(args, out string error, out _));
        Assert.Equal(message, error);
    }

    [Theory]
    [InlineData("saves")]
    [InlineData("-odd-but-a-folder")]
    [InlineData("/tmp/nitro lane")]
    public void DataDirWithAFolder_IsTaken(string dir)
    {
        var o = EngineHost.Parse(new[] { "--data-dir", dir, "--headless" }, out string error, out _);
        Assert.True(o != null, error);
        Assert.Equal(dir, o.DataDir);
        Assert.True(o.Headless);
    }
}
