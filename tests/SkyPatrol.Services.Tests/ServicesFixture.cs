namespace SkyPatrol.Services.Tests;

/// <summary>One running copy of the services with the sample content, shared by a test class.</summary>
public sealed class ServicesFixture : IAsyncLifetime
{
    public EmbeddedServices Services { get; } = new();

    public HttpClient Http { get; } = new() { Timeout = TimeSpan.FromSeconds(10) };

    public Task InitializeAsync() => Services.StartAsync();

    public async Task DisposeAsync()
    {
        Http.Dispose();
        await Services.DisposeAsync();
    }
}
