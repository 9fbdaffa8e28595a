namespace Quillrush.Server.Tests.Support;

/// <summary>The same backend with its records in a schema of its own in the tests' PostgreSQL.</summary>
public class PostgresBackendFixture : BackendFixture
{
    private TestPostgres? _schema;

    protected override string? Postgres => _schema?.ConnectionString;

    public TestPostgres Schema => _schema!;

    public override async Task InitializeAsync()
    {
        _schema = new TestPostgres();
        await base.InitializeAsync();
    }

    public override async Task DisposeAsync()
    {
        await base.DisposeAsync();
        _schema?.Dispose();
    }
}
