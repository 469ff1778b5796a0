using Mirelorn.Online;

namespace Mirelorn.Server.Tests.Support;

/// <summary>What the game sends: a small progress file it would restore, and the request hash of its shared secret.</summary>
public static class TestFiles
{
    public const string Secret = "m1r3";
    public const string Progress = "<?xml version='1.0' encoding='utf-8'?>\n<rows>\n<Header AppId='com.mirelorn.vocab' SaveDate='2016-03-17' />\n<Data Name='MyGold' Value='50' Format='i' />\n</rows>";

    public static string Hash(string id) => BackupProtocol.RequestHash(id, Secret);
}
