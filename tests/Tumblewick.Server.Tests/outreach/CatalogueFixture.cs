using System.Net.Sockets;
using System.Text;
using System.Text.Json.Nodes;
using Tumblewick.Server.Hosting;

namespace Tumblewick.Server.Tests;

/// <summary>
/// A copy of the shipped catalogue folder in a temporary folder, to change one thing in: its
/// catalogue.json as a JSON tree, and its picture files.
/// </summary>
sealed class CatalogueFixture : IDisposable
{
    public string Folder { get; } = TempFolder.Make("catalogue");
    public JsonObject Source { get; }
    public JsonArray Games => Source["games"]!.AsArray();

    public static string Shipped => ServerOptions.DefaultCatalogueFolder;

    public CatalogueFixture()
    {
        foreach (string file in Directory.GetFiles(Shipped))
            File.Copy(file, Path.Combine(Folder, Path.GetFileName(file)));
        Source = JsonNode.Parse(File.ReadAllText(Path.Combine(Folder, "catalogue.json")))!.AsObject();
    }

    public string PathOf(string file) => Path.Combine(Folder, file);

    /// <summary>Writes <see cref="Source"/> back as the folder's catalogue.json.</summary>
    public CatalogueFixture Save()
    {
        File.WriteAllText(PathOf("catalogue.json"), Source.ToJsonString());
        return this;
    }

    public void Dispose() => TempFolder.Delete(Folder);
}

static class RawHttp
{
    /// <summary>
    /// Sends one GET with the path exactly as written, untouched by any client's clean-up of
    /// "..", escapes or slashes, and gives the status and the body as text.
    /// </summary>
    public static async Task<(int Status, string Body)> GetAsync(Uri server, string rawPath)
    {
        using var tcp = new TcpClient();
        await tcp.ConnectAsync(server.Host, server.Port);
        using var stream = tcp.GetStream();
        await stream.WriteAsync(Encoding.Latin1.GetBytes($"GET {rawPath} HTTP/1.1\r\nHost: {server.Authority}\r\nConnection: close\r\n\r\n"));
        using var reader = new StreamReader(stream, Encoding.Latin1);
        string response = await reader.ReadToEndAsync();
        int status = int.Parse(response.Split(' ', 3)[1]);
        int bodyAt = response.IndexOf("\r\n\r\n", StringComparison.Ordinal);
        return (status, bodyAt < 0 ? "" : response[(bodyAt + 4)..]);
    }
}
