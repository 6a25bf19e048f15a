using System.Net.Sockets;
using System.Text;

namespace Korvane.DevServer.Tests;

/// <summary>A request sent byte for byte, so the server sees a target no HTTP client would have tidied up first.</summary>
static class RawHttp
{
    public static async Task<(int Status, string Response)> Get(string root, string target)
    {
        var address = new Uri(root);
        using var tcp = new TcpClient();
        await tcp.ConnectAsync(address.Host, address.Port);
        var stream = tcp.GetStream();
        await stream.WriteAsync(Encoding.ASCII.GetBytes($"GET {target} HTTP/1.1\r\nHost: {address.Authority}\r\nConnection: close\r\n\r\n"));
        using var reader = new StreamReader(stream, Encoding.UTF8);
        var response = await reader.ReadToEndAsync();
        var status = response.Split(' ', 3) is [_, var code, ..] && int.TryParse(code, out var number) ? number : 0;
        return (status, response);
    }
}
