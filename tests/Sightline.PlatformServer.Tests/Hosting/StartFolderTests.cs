using System.Net.Http.Headers;
using System.Net.Http.Json;
using System.Text.Json;
using Sightline.PlatformServer.Tests.Compliance;
using Sightline.PlatformServer.Tests.Faults;

namespace Sightline.PlatformServer.Tests.Hosting;

/// <summary>
/// The built service, run as its own process from a working folder that holds none of its files,
/// must still apply the game's age rating: from the settings file beside its own files when there
/// is one, and from its built-in defaults when there is none.
/// </summary>
public sealed class StartFolderTests : IDisposable
{
    private const string ClientId = "sightline-folder";
    private const string ClientToken = "folder-test-client-token-93be";

    private readonly string _root = Directory.CreateTempSubdirectory("sightline-start-folder-").FullName;

    public static TheoryData<string?, string, string> Cases => new()
    {
        // No settings file at all: the built-in default rating (12) keeps a six-year-old out.
        { null, ComplianceTests.Child5, "born 2020, no settings file" },
        // The installed settings file raises the rating to 16, which only it can have said.
        { """{"Platform":{"Compliance":{"MinimumAge":16}}}""", ComplianceTests.Minor14, "born 2012, rating 16 beside the service" },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    [Trait("Category", "Process")]
    public async Task A_player_below_the_rating_gets_1100_when_the_service_starts_from_an_unrelated_folder(
        string? installedSettings, string idNumber, string why)
    {
        string install = InstallCopy(installedSettings);
        string elsewhere = Directory.CreateDirectory(Path.Combine(_root, "elsewhere")).FullName;
        var environment = new Dictionary<string, string>
        {
            ["Platform__Clients__Allowed__0__Id"] = ClientId,
            ["Platform__Clients__Allowed__0__Token"] = ClientToken,
        };
        using ServerProcess server = ServerProcess.Start(Path.Combine(_root, "data"), environment, install, elsewhere);
        await server.WaitForHealthAsync(TimeSpan.FromSeconds(30));

        using var http = new HttpClient { BaseAddress = server.Address };
        http.DefaultRequestHeaders.Add("X-Client-Id", ClientId);
        http.DefaultRequestHeaders.Add("X-Client-Token", ClientToken);
        const string password = "correct horse 1";
        (await http.PostAsJsonAsync("/v1/accounts", new { userName = "young", password, nickname = "小玩家" })).EnsureSuccessStatusCode();
        JsonElement session = await Data(await http.PostAsJsonAsync("/v1/sessions",
            new { userName = "young", password, scopes = new[] { "public_profile" } }));
        http.DefaultRequestHeaders.Authorization = new AuthenticationHeaderValue("Bearer", session.GetProperty("accessToken").GetString());
        (await http.PostAsJsonAsync("/v1/compliance/real-name", new { name = "张三", idNumber })).EnsureSuccessStatusCode();
        string unionId = session.GetProperty("account").GetProperty("unionId").GetString()!;
        using HttpResponseMessage start = await http.PostAsJsonAsync("/v1/compliance/start", new { userId = unionId });

        JsonElement verdict = JsonDocument.Parse(await start.Content.ReadAsStringAsync()).RootElement;
        Assert.True(verdict.GetProperty("code").GetInt32() == 1100, $"{why}: expected 1100, got {verdict}\nthe service's output:\n{server.Output}");
    }

    public void Dispose() => Directory.Delete(_root, recursive: true);

    /// <summary>
    /// A copy of the built service in a folder of its own: its assembly and start-up files copied (the
    /// host locates the application by the real path of its assembly), everything else linked, and its
    /// appsettings.json replaced by <paramref name="settings"/> or left out.
    /// </summary>
    private string InstallCopy(string? settings)
    {
        string built = AppContext.BaseDirectory;
        string install = Directory.CreateDirectory(Path.Combine(_root, "install")).FullName;
        string[] copied = [ServerProcess.AssemblyName, "Sightline.PlatformServer.deps.json", "Sightline.PlatformServer.runtimeconfig.json"];
        foreach (string name in copied) File.Copy(Path.Combine(built, name), Path.Combine(install, name));
        foreach (string entry in Directory.EnumerateFileSystemEntries(built))
        {
            string name = Path.GetFileName(entry);
            if (copied.Contains(name) || name == "appsettings.json") continue;
            File.CreateSymbolicLink(Path.Combine(install, name), entry);
        }
        if (settings is not null) File.WriteAllText(Path.Combine(install, "appsettings.json"), settings);
        return install;
    }

    private static async Task<JsonElement> Data(HttpResponseMessage response)
    {
        response.EnsureSuccessStatusCode();
        return JsonDocument.Parse(await response.Content.ReadAsStringAsync()).RootElement.GetProperty("data").Clone();
    }
}
