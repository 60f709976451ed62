/*
 * Pins down the text form of a saved profile and how tolerant its reading is. Helper.Serialize is
 * held to an exact layout and to culture-free numbers, while Helper.Deserialize must restore the
 * values or throw InvalidDataException. ProfileReader.Read takes the same kind of text but returns
 * the data together with a list of problems, so one bad field does not cost the rest. The last
 * test covers the Helper lookups that cope with the duplicate car ids which reading produces.
 */
using Curbside.Game.Core;

namespace Curbside.Tests.Core;

public class ProfileXmlTests
{
    /// <summary>
    /// Ends in a plain \n on every platform, as do the other expected lines, so a writer that used
    /// the system's line ending would fail on Windows.
    /// </summary>
    private const string Header = "<?xml version=\"1.0\" encoding=\"utf-16\"?>\n";

    /// <summary>
    /// Wraps the elements under test in the same root and namespace declarations as the writer
    /// produces, so that only the inner part differs from a real profile.
    /// </summary>
    private static string Profile(string inner) =>
        Header + "<SaveData xmlns:xsi=\"http://www.w3.org/2001/XMLSchema-instance\" xmlns:xsd=\"http://www.w3.org/2001/XMLSchema\">\n" + inner + "\n</SaveData>";

    [Fact]
    public void New_profile_is_written_with_the_declaration_two_space_indent_and_field_order()
    {
        // The whole text is compared, so adding, renaming or reordering a field in SaveData or Car
        // fails here and the expected text has to change with it.
        var text = Helper.Serialize(new SaveData());
        var expected = Header +
            "<SaveData xmlns:xsi=\"http://www.w3.org/2001/XMLSchema-instance\" xmlns:xsd=\"http://www.w3.org/2001/XMLSchema\">\n" +
            "  <Cash>100</Cash>\n  <CurrentChallenge>1</CurrentChallenge>\n  <SelectedChallenge>1</SelectedChallenge>\n" +
            "  <OverallSound>1</OverallSound>\n  <IsSteeringControls>false</IsSteeringControls>\n  <SelectedCar>0</SelectedCar>\n" +
            "  <BoughtCars>\n    <Car>\n      <CarID>0</CarID>\n      <FrontSuspensionDistance>0.2</FrontSuspensionDistance>\n" +
            "      <FrontCamberAngle>0.2</FrontCamberAngle>\n      <RearSuspensionDistance>0.2</RearSuspensionDistance>\n" +
            "      <RearCamberAngle>0.2</RearCamberAngle>\n    </Car>\n  </BoughtCars>\n" +
            "  <CurrentXP>0</CurrentXP>\n  <GraphicsSettings>1</GraphicsSettings>\n  <JobsDone>0</JobsDone>\n" +
            "  <PlayTime>0</PlayTime>\n  <TutorialDone>false</TutorialDone>\n</SaveData>";
        Assert.Equal(expected, text);
    }

    [Fact]
    public void Numbers_are_invariant_and_shortest_round_trip_and_an_empty_car_list_stays_empty()
    {
        // The explicit empty list replaces the single car 0 that a new SaveData starts with.
        var data = new SaveData { Cash = -250, OverallSound = 0f, PlayTime = 123.456f, TutorialDone = true, BoughtCars = new() };
        var prev = Thread.CurrentThread.CurrentCulture;
        try
        {
            // A culture that writes decimal commas, as many players' systems do.
            var comma = (System.Globalization.CultureInfo)System.Globalization.CultureInfo.InvariantCulture.Clone();
            comma.NumberFormat.NumberDecimalSeparator = ",";
            // A writer using the current culture would now give 123,456 for the play time and ~250
            // for the cash, so both assertions below depend on invariant formatting.
            comma.NumberFormat.NegativeSign = "~";
            Thread.CurrentThread.CurrentCulture = comma;
            var text = Helper.Serialize(data);
            Assert.Contains("<Cash>-250</Cash>", text);
            Assert.Contains("<OverallSound>0</OverallSound>", text);
            Assert.Contains("<PlayTime>123.456</PlayTime>", text);
            Assert.Contains("<TutorialDone>true</TutorialDone>", text);
            Assert.Contains("<BoughtCars />", text);
            // Read while the comma culture is still current, so parsing has to be invariant as
            // well.
            var back = Helper.Deserialize<SaveData>(text)!;
            // Comparing the bits allows no rounding at all: the short text 123.456 must parse to
            // exactly the float that was written.
            Assert.Equal(BitConverter.SingleToInt32Bits(123.456f), BitConverter.SingleToInt32Bits(back.PlayTime));
        }
        finally
        {
            // The culture belongs to the thread, which may go on to run other tests, so it is put
            // back even when an assertion fails.
            Thread.CurrentThread.CurrentCulture = prev;
        }
    }

    [Fact]
    public void Reading_puts_the_default_car_zero_ahead_of_the_stored_cars()
    {
        // Car 0 is stored with a camber of 1.5 to tell it apart from the default car 0, whose
        // camber is 0.2.
        var text = Profile("  <BoughtCars>\n    <Car><CarID>0</CarID><FrontCamberAngle>1.5</FrontCamberAngle></Car>\n    <Car><CarID>3</CarID></Car>\n  </BoughtCars>");
        var data = Helper.Deserialize<SaveData>(text)!;
        // Stored cars are added to the list a new SaveData already holds, so stored 0 and 3 become
        // 0, 0, 3. Fields absent from a stored car keep the Car defaults.
        Assert.Equal(new[] { 0, 0, 3 }, data.BoughtCars.Select(c => c.CarID));
        Assert.Equal(0.2f, data.BoughtCars[0].FrontCamberAngle);
        Assert.Equal(1.5f, data.BoughtCars[1].FrontCamberAngle);
        Assert.Equal(0.2f, data.BoughtCars[2].RearSuspensionDistance);
        // ReturnCar takes the last match, which is why the stored car 0 wins over the default one
        // in front of it.
        Assert.Same(data.BoughtCars[1], Helper.ReturnCar(data.BoughtCars, 0));
    }

    [Fact]
    public void Missing_elements_keep_defaults_and_unknown_ones_are_skipped()
    {
        var data = Helper.Deserialize<SaveData>(Profile("  <Mystery>7</Mystery>\n  <CurrentXP>2500</CurrentXP>\n  <Extra><Deep>1</Deep></Extra>"))!;
        Assert.Equal(100, data.Cash);
        Assert.Equal(2500, data.CurrentXP);
        // Without a BoughtCars element the list stays as a new SaveData makes it, with car 0
        // alone.
        Assert.Single(data.BoughtCars);
        Assert.Equal(0, data.BoughtCars[0].CarID);
    }

    /// <summary>
    /// Most rows end in a CurrentXP of 2500 to show that reading recovers after the oddity. Unknown
    /// names, stray text and foreign namespaces count as no problem; a repeated or unreadable known
    /// field counts as one each. In the row of unreadable car fields both cars keep the default id
    /// 0, which with the default car gives 0, 0, 0 and two problems.
    /// </summary>
    public static TheoryData<string, string, int, int, int[], int> OddTexts => new()
    {
        // case, inside the root, cash, XP, car ids, problems reported
        { "stray text between fields", "stray<CurrentXP>2500</CurrentXP>", 100, 2500, [0], 0 },
        { "a field twice: the later kept", "<CurrentXP>5</CurrentXP><CurrentXP>2500</CurrentXP>", 100, 2500, [0], 1 },
        { "a self-closing value", "<TutorialDone /><CurrentXP>2500</CurrentXP>", 100, 2500, [0], 1 },
        { "a value beside an element", "<Cash>7<b/></Cash><CurrentXP>2500</CurrentXP>", 100, 2500, [0], 1 },
        { "an empty car list", "<BoughtCars /><CurrentXP>2500</CurrentXP>", 100, 2500, [0], 0 },
        { "not cars in the car list", "<BoughtCars><Truck><CarID>5</CarID></Truck>junk<Car><CarID>3</CarID></Car></BoughtCars><CurrentXP>2500</CurrentXP>", 100, 2500, [0, 3], 0 },
        { "cars with no, unknown or stray content", "<BoughtCars><Car /><Car><Paint>red</Paint><CarID>3</CarID>x</Car><Car><CarID>4</CarID></Car></BoughtCars><CurrentXP>2500</CurrentXP>", 100, 2500, [0, 0, 3, 4], 0 },
        { "car fields that cannot be read", "<BoughtCars><Car><CarID><x/></CarID></Car><Car><CarID /><FrontCamberAngle>1.5</FrontCamberAngle></Car></BoughtCars><CurrentXP>2500</CurrentXP>", 100, 2500, [0, 0, 0], 2 },
        { "unknown elements, one holding field names", "<Extra><a></a><CurrentXP>9</CurrentXP></Extra><Mystery /><CurrentXP>2500</CurrentXP>", 100, 2500, [0], 0 },
        { "elements of another namespace", "<x:Cash xmlns:x=\"urn:other\">5</x:Cash><BoughtCars><Car><x:CarID xmlns:x=\"urn:other\">5</x:CarID></Car></BoughtCars><CurrentXP>2500</CurrentXP>", 100, 2500, [0, 0], 0 },
    };

    /// <summary>What is not a field is skipped, what cannot be read is reported, and every field after it still loads.</summary>
    [Theory]
    [MemberData(nameof(OddTexts))]
    public void Reading_skips_what_is_not_a_field_and_reports_what_cannot_be_read(string @case, string inner, int cash, int xp, int[] cars, int problems)
    {
        var read = ProfileReader.Read(Profile(inner));
        Assert.NotNull(read.Data);
        // Assert.True is used for its message, which names the case and lists the problems found;
        // a bare count would not say which field was reported.
        Assert.True(problems == read.Problems.Count, $"{@case}: {string.Join("; ", read.Problems)}");
        Assert.Equal((cash, xp), (read.Data!.Cash, read.Data.CurrentXP));
        Assert.Equal(cars, read.Data.BoughtCars.Select(c => c.CarID));
    }

    /// <summary>
    /// The rows are text that is not XML, a wrong root name, a word for a number, a word other than
    /// true or false, a number above the int maximum of 2147483647, and the right root name in
    /// another namespace.
    /// </summary>
    [Theory]
    [InlineData("not xml at all")]
    [InlineData("<?xml version=\"1.0\"?><Profile><Cash>5</Cash></Profile>")]
    [InlineData("<SaveData><Cash>lots</Cash></SaveData>")]
    [InlineData("<SaveData><TutorialDone>yes</TutorialDone></SaveData>")]
    [InlineData("<SaveData><Cash>99999999999</Cash></SaveData>")]
    [InlineData("<SaveData xmlns=\"urn:other\"><Cash>5</Cash></SaveData>")]
    public void Unreadable_text_fails_with_a_clear_error(string text)
    {
        Assert.Throws<InvalidDataException>(() => Helper.Deserialize<SaveData>(text));
    }

    [Fact]
    public void Car_list_operations_follow_last_match_reads_and_all_match_writes()
    {
        var a = new Car(0);
        var b = new Car(0) { FrontCamberAngle = 3f };
        var list = new List<Car> { a, new Car(2), b };
        Assert.Same(b, Helper.ReturnCar(list, 0));
        Assert.Null(Helper.ReturnCar(list, 9));
        // The probe differs from the listed car 2 in its rear camber, so the match must rest on
        // CarID alone.
        Assert.True(Helper.ContainsCar(list, new Car(2) { RearCamberAngle = 9f }));

        var tuned = new Car(0) { RearCamberAngle = 1f };
        // Both entries with id 0 are replaced by the same object, so a later change to tuned shows
        // in slots 0 and 2 alike. Replacing only one would let ReturnCar and a scan from the front
        // disagree.
        Assert.True(Helper.SaveCar(ref list, tuned));
        Assert.Same(tuned, list[0]);
        Assert.Same(tuned, list[2]);

        // An id that is not in the list gives false and adds nothing; SaveCar updates cars but
        // does not buy them.
        Assert.False(Helper.SaveCar(ref list, new Car(7)));
        Assert.Equal(3, list.Count);
    }
}
