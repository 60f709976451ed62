namespace Curbside.Tests.Audio;

/// <summary>
/// A 276-sample chirp (300 to 3000 Hz) encoded to IMA ADPCM by sox, and sox's own 16-bit decoding of it, to check
/// that our decoder matches a reference encoder sample for sample.
/// </summary>
internal static class AdpcmFixture
{
    public const string ImaWav =
        "UklGRjQBAABXQVZFZm10IBQAAAARAAEAIlYAAKorAAAAAQQAAgD5AWZhY3QEAAAAFAEAAGRhdGEAAQAAmAApAHcXIjEiIRIBmMvc" +
        "28u8vLusq5sJMFREQyQyMiIiAajM3MvLrLqaiTFUNDQyMxKBycy927qaCTE2JTMiEajMvbyqCkBjMzMRoNzbq5ogNTUigMm8rYkw" +
        "RDMCub6siUI0I6jcuwlTJALJvIpBJQG6vRljEqDMiUIjuL0JRALKq0IkyLtAJLitQQPZKYAAiAAIiACIgAAIiIAACIiAAAiIAIiA" +
        "AIgAiACIAIgAiAAICAiIgICAiIiIiIiIiIiIiIiIiIiIiIiIiIiIiIiIiIiIiIiIiIiIiIiIiIiIiIiIiIiIiIiIiIiIiIiIiIiI" +
        "iIiIiIiIiIiIiIiIiIiIiA==";

    public const string ReferencePcm16 =
        "mABOAyIJoRX9GhsjfSqDLgw3mDyjQWJEjEhWTGZORlDXUFNQ607tS25IM0TxPR04xy8DKO8e9BOeCYr9LfLX53PeeNMWzLLCmbzV" +
        "tM+xEK/lr6eweLUau3DDbM2A2d3kJ/I8AgsN3xZhI38r1TWKPKNCL0g6TflPzlAMUJtM+UYnQOc3sytWIAwTigbs9zvmWNqJz8fB" +
        "2Lj6s4yvNa7dsaG5tcIg0DXgV+8IAawRexw9Kr82HEJ+SYRNLFEQUApNykTOOrou3Rw5DBf9eOcV2cbG47pntIKuS7AptX+/8dCV" +
        "4V35MQlVHaQvhztWRjtMl1H4T5ZIgjzkLUUYIQSW7G3WCsj2uhOvPLEzs0jDatL461gEgRqlLvRAFUiRTohQmUf7OFwjOA9y8qPX" +
        "OsZmtsWtYrBFvA3UNurdCVsngTrqSxRPNExcRPUuDxWv/NzZsMINtjmytLXdy8PlGgWYImc90E76UVlJCjcgGKL6Kdj9wFq0hrDv" +
        "wW3e5gBXIdU++1GATqw+xiR4/sjaV7q0rYix6Mm77HIWfDL6S5xQ+UOAIcn3iNAKt2iyC7+E4YAUbjbvSIpODDWbFELmFLtCqo25" +
        "/tnFEBg2c0qeUJQ0sQYrz8a4/bHV0E8DzzKnUQxMXChg9eDFX7P6uN3mYx62Q39Kpyst+a3J1arfxsL0SCybUdJKTBML34uvtrUw" +
        "6EQlU07cRlwXgNNWpvi+KAJjQZlJNDOO6MDK";
}
