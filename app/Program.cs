namespace App;

public static class Program
{
    public static int Main(string[] args)
    {
        Engine.Log.Info("shooter: not wired yet");
        return 0;
    }
}
