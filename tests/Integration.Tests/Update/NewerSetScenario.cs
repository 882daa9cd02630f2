using System.Text.Json;
using BrackelCode;
using Engine.Rendering;
using Mirel;

namespace Integration.Tests.Update;

/// <summary>
/// The whole update to the newer set as the scripts drive it, against any web server serving a
/// copy of <see cref="UpdateSets.Newer"/>: which files are fetched, the progress and completion
/// reports, and that the new set then loads from the data directory.
/// </summary>
internal static class NewerSetScenario
{
    public static void Run(UpdateSets sets, string baseUrl)
    {
        using var client = new UpdateClient(sets);
        var oldConfig = Records(Path.Combine(sets.Package, MResourceModule.ResConfig));
        var newConfigBytes = File.ReadAllBytes(Path.Combine(sets.Newer, MResourceModule.ResConfig));
        var newConfig = Records(Path.Combine(sets.Newer, MResourceModule.ResConfig));
        var expected = newConfig.Where(r => !oldConfig.TryGetValue(r.Key, out var md5) || md5 != r.Value).Select(r => r.Key).ToList();

        Assert.Equal((true, "版本比较完成"), client.Check(baseUrl));

        Assert.Equal(expected, CheckVersion.Instance.NeedToUpdateRes.Select(r => r.fileName));
        Assert.Contains(UpdateSets.Changed, expected);
        Assert.Contains(UpdateSets.Added, expected);
        Assert.DoesNotContain(UpdateSets.Removed, expected);
        var total = newConfig.Count;
        Assert.Equal([.. Enumerable.Range(0, total + 1).Select(i => (i, total, CheckVersion.ComparingText))], client.CheckProgress);

        Assert.Equal((true, "文件已经全部下载"), client.Down());

        var size = DownLoadFile.HumanReadableFilesize(expected.Sum(f => new FileInfo(Path.Combine(sets.Newer, f)).Length));
        var status = DownLoadFile.StatusText(size);
        Assert.Equal(
            [(0, expected.Count, status), .. Enumerable.Range(1, expected.Count).Select(i => (i, expected.Count, status)), (1, 1, DownLoadFile.DoneText)],
            client.DownProgress);
        foreach (var file in expected)
        {
            Assert.Equal(File.ReadAllBytes(Path.Combine(sets.Newer, file)), File.ReadAllBytes(client.Data(file)));
            Assert.False(File.Exists(client.Data(file) + DownLoad.TemporarySuffix));
        }
        Assert.False(File.Exists(client.Data(UpdateSets.Removed)));
        Assert.Equal(newConfigBytes, File.ReadAllBytes(client.Data(MResourceModule.ResConfig)));
        Assert.Empty(CheckVersion.Instance.NeedToUpdateRes);

        // The new set now loads through the resource module, from the data directory.
        Assert.Equal(MResourcePathPriorityType.PersistentDataPathPriority, MResourceModule.GetResourceFullPath(UpdateSets.Changed, false, out _));
        var background = AssetFileLoader.Load(Testing.ResourceTestContent.Background, null, LoaderMode.Sync);
        var notice = AssetFileLoader.Load("UI/Notice.txt", null, LoaderMode.Sync);
        Assert.Equal(UpdateSets.NewBackgroundWidth, Assert.IsType<Texture2D>(background.Asset).width);
        Assert.Equal("新的公告", Assert.IsType<Engine.Assets.TextAsset>(notice.Asset).text);
        background.Release();
        notice.Release();
    }

    /// <summary>File name → MD5 of every record of a configuration file.</summary>
    public static Dictionary<string, string> Records(string configFile)
    {
        using var json = JsonDocument.Parse(File.ReadAllBytes(configFile));
        return json.RootElement.GetProperty("resFiles").EnumerateArray().Concat(json.RootElement.GetProperty("luaFiles").EnumerateArray())
            .ToDictionary(r => r.GetProperty("fileName").GetString()!, r => r.GetProperty("md5").GetString()!, StringComparer.Ordinal);
    }
}
