namespace Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
        System.Console.WriteLine("Chroma Lane");
        return args.Length >= 0 ? 0 : 1;
    }
}
