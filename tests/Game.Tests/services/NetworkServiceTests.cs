/*
 * Checks how NetworkService refuses requests to hosts it does not allow. A refused call returns a
 * task that is already complete, and its callback receives an error text that begins with the name
 * of the called method, but only on a later host step. Each test therefore builds a KitSandbox
 * first and calls kit.Host.Step before it reads the answers.
 */
using Engine;
using OrvaneKit;

namespace Game.Tests.Services;

[Collection(HostCollection.Name)]
public class NetworkServiceTests
{
    [Fact]
    public void Without_an_allowed_address_every_request_fails_at_once_with_its_own_error()
    {
        using var kit = new KitSandbox();
        using var log = Log.Capture();
        var answers = new List<string>();
        // Starts as a real array, so the null check at the end proves that the callback replaced
        // it.
        byte[]? bytes = new byte[1];

        var tasks = new[]
        {
            NetworkService.Post("https://example.org/a", 5, "{}", (body, error) => answers.Add(body + "|" + error)),
            NetworkService.GetAsString("https://example.org/b", 5, (body, error) => answers.Add(body + "|" + error)),
            NetworkService.GetAsByteArray("https://example.org/c", 5, (data, error) => { bytes = data; answers.Add(error); }),
        };
        Assert.All(tasks, t => Assert.True(t.IsCompleted));
        // Completed tasks do not mean delivered answers: callbacks wait for the next step and then
        // run in call order.
        Assert.Empty(answers);

        kit.Host.Step(1f / 60f);
        Assert.Equal(3, answers.Count);
        Assert.StartsWith("|NetworkService Post method exception: ", answers[0]);
        Assert.StartsWith("|NetworkService GetAsString method exception: ", answers[1]);
        Assert.StartsWith("NetworkService GetAsByteArray method exception: ", answers[2]);
        Assert.Null(bytes);
        Assert.Equal(3, log.Errors.Count(e => e.Contains("[NetworkService]", StringComparison.Ordinal)));
    }

    [Fact]
    public void An_allowed_origin_does_not_open_the_way_to_other_hosts()
    {
        using var kit = new KitSandbox();
        NetworkService.AllowedOrigin = "https://cdn.example.org";
        string? error = null;
        // This host begins with the complete allowed origin, so a plain prefix comparison would
        // let it through.
        var task = NetworkService.GetAsString("https://cdn.example.org.evil.test/x", 5, (_, e) => error = e);
        Assert.True(task.IsCompleted);
        kit.Host.Step(1f / 60f);
        Assert.StartsWith("NetworkService GetAsString method exception: ", error);
    }
}
