namespace Quillrush.Server;

public static class ServerProgram
{
    public static void Main() => Console.WriteLine("Quillrush backend");
}
