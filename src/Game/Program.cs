namespace Tessel;

public static class Program
{
    public static int Main(string[] args)
    {
        Engine.Log.Info("Tessel Drop Saga starting");
        return 0;
    }
}
