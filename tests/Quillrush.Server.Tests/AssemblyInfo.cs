// The game's client tests reach CommonData and the logger: each collection gets its own host scope of them.
[assembly: TestFramework("Quillrush.Tests.Support.HostScopedTestFramework", "Quillrush.Server.Tests")]
