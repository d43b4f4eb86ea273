namespace Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
        Console.WriteLine("Gravelhold is not playable yet: the desktop window is still being built.");
        return 0;
    }
}
