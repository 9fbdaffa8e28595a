// Every test class is its own collection, run in its own host scope (its own CommonData and log sinks), so the
// classes run in parallel.
[assembly: TestFramework("Quillrush.Tests.Support.HostScopedTestFramework", "Quillrush.Tests")]
