using System.Reflection;
using System.Reflection.Emit;
using System.Security.Cryptography;
using System.Text;
using JQV.Impl.Saving;

namespace JQV.Tests;

public sealed class SaveTests : ServicesFixture
{
    private static Save.IRegion Farm => Save.Regions["farm"];

    private static string Main => Path.Combine(Paths.Persistent, "appdata", "farm.jqvd");

    [Theory]
    [InlineData("ten seconds")]
    [InlineData("pause")]
    [InlineData("scene change")]
    [InlineData("quit")]
    public void A_change_is_written_by_each_occasion_and_survives_a_restart(string occasion)
    {
        Farm.IntValue["cows"] = 3;
        Host.Advance(9.5, delta: 0.25);
        Assert.False(File.Exists(Main));

        Action happen = occasion switch
        {
            "ten seconds" => () => Host.Advance(1),
            "pause" => () => Engine.SetPaused(true),
            "scene change" => () => Scenes.Load(BuiltInResources.Scene("__Loading__")),
            _ => () => Restart(),
        };
        happen();
        Assert.Equal("""{"cows":3}""", File.ReadAllText(Main));

        Restart();
        Assert.Equal(3, Farm.IntValue["cows"]);
        Assert.Empty(Host.Failures);
    }

    [Fact]
    public void The_policy_decides_when_a_change_is_written()
    {
        Save.Provider.SavingPolicy = Save.SavingPolicy.Manual;
        Farm.IntValue["cows"] = 1;
        Host.Advance(11, delta: 0.25);
        Assert.False(File.Exists(Main));

        Host.Run(Save.Provider.SaveAsync(default));
        Assert.Contains("1", File.ReadAllText(Main));

        Save.Provider.SavingPolicy = Save.SavingPolicy.Immediate;
        Farm.IntValue["cows"] = 2;
        Assert.Contains("2", File.ReadAllText(Main));
        Assert.Contains("1", File.ReadAllText(Main + ".bak"));
    }

    [Fact]
    public void A_save_with_nothing_changed_allocates_nothing()
    {
        Farm.IntValue["cows"] = 1;
        _ = Save.Regions["pond"];
        Save.Provider.Save();

        Assert.Equal(0, Allocations.Of(Save.Provider.Save));
        Assert.Equal(0, Allocations.Of(() => Host.Advance(10)));
    }

    [Fact]
    public void Every_kind_of_value_reads_back_before_and_after_a_restart()
    {
        Farm.BytesValue["bytes"] = [1, 2, 3];
        Farm.StringValue["none"] = null;
        Farm.TListValue<int>()["list"] = [4, 5];
        Farm.TDictValue<float>()["map"] = new() { ["a"] = 1.5f };
        Farm.TValue<Cow>()["cow"] = new Cow { Name = "花花" };
        Farm.TListValue<int[]>()["rows"] = [[6, 7]];
        Farm.TValue<DateTime>()["fed"] = DateTime.UnixEpoch.AddDays(1);
        Farm.TValue<ulong>()["hash"] = ulong.MaxValue;

        Check();
        Restart();
        Host.Run(Save.Provider.WarmRegionAsync("farm"));
        Check();

        static void Check()
        {
            Assert.Equal([1, 2, 3], Farm.BytesValue["bytes"]);
            Assert.Equal("AQID", Farm.StringValue["bytes"]);
            Assert.True(Farm.Has("none"));
            Assert.Equal(0, Farm.IntValue["none"]);
            Assert.Equal([4, 5], Farm.TListValue<int>()["list"]);
            Assert.Equal([4, 5], Farm.TValue<List<long>>()["list"]);
            Assert.Equal([4, 5], Farm.TValue<int[]>()["list"]!);
            Assert.Equal(1.5f, Farm.TDictValue<float>()["map"]!["a"]);
            Assert.Null(Farm.TListValue(typeof(int))["map"]);
            Assert.IsType<Dictionary<string, object?>>(Farm.TValue(typeof(object))["map"]);
            Assert.Equal("花花", Farm.TValue<Cow>()["cow"]!.Name);
            Assert.Equal([6, 7], Farm.TListValue<int[]>()["rows"]![0]);
            Assert.Equal(DateTime.UnixEpoch.AddDays(1), Farm.TValue<DateTime>()["fed"].ToUniversalTime());
            Assert.Equal(ulong.MaxValue, Farm.TValue<ulong>()["hash"]);
        }
    }

    [Fact]
    public void A_region_keeps_no_object_of_code_that_can_unload()
    {
        var assembly = AssemblyBuilder.DefineDynamicAssembly(new("SubApp"), AssemblyBuilderAccess.RunAndCollect);
        var type = assembly.DefineDynamicModule("SubApp").DefineType("Pig", TypeAttributes.Public);
        type.DefineField("age", typeof(int), FieldAttributes.Public);
        var pig = Activator.CreateInstance(type.CreateType());

        Farm.TValue<object>()["pig"] = pig;
        Farm.TValue<object>()["pens"] = new[] { new[] { pig } };

        Assert.Equal(0L, Assert.IsType<Dictionary<string, object?>>(Farm.TValue<object>()["pig"])["age"]);
        Assert.IsType<Dictionary<string, object?>>(Farm.TValue<object[][]>()["pens"]![0][0]);
    }

    [Theory]
    [InlineData("../farm")]
    [InlineData("pen/farm")]
    [InlineData("pen\\farm")]
    [InlineData("..")]
    public void A_region_name_is_a_file_name_of_the_save_folder(string name)
    {
        Assert.Throws<ArgumentException>(() => Save.Regions[name]);
        Assert.Throws<ArgumentException>(() => Save.Provider.DeleteRegion(name));
        Assert.False(Save.Provider.Has(name));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_backup_serves_for_a_main_file_cut_at_any_length_and_is_not_overwritten_by_it(bool encrypt)
    {
        Farm.Encrypt = encrypt;
        Farm.TValue<Cow>()["cow"] = new Cow { Name = "a \"b\"", Meals = [1, 2] };
        SaveCows(1);
        SaveCows(22);
        var (whole, backup) = (File.ReadAllBytes(Main), File.ReadAllBytes(Main + ".bak"));

        for (var length = 0; length < whole.Length; length++)
        {
            File.WriteAllBytes(Main, whole[..length]);
            using (var reopened = new LWJsonRegionProvider().GetRegion("farm"))
                Assert.Equal((length, 1, encrypt), (length, reopened.IntValue["cows"], reopened.Encrypt));

            Assert.Equal(backup, File.ReadAllBytes(Main + ".bak"));
        }
    }

    [Theory]
    [InlineData(false, false)]
    [InlineData(false, true)]
    [InlineData(true, false)]
    [InlineData(true, true)]
    public void A_damaged_main_file_is_replaced_by_the_next_save_and_never_becomes_the_backup(bool encrypt, bool cut)
    {
        Farm.Encrypt = encrypt;
        SaveCows(1);
        SaveCows(2);
        var (whole, backup) = (File.ReadAllBytes(Main), File.ReadAllBytes(Main + ".bak"));
        var damaged = cut ? whole[..(whole.Length / 2)] : [.. whole.Select(value => (byte)(value ^ 0x5A))];

        Restart(() => File.WriteAllBytes(Main, damaged));
        Assert.Equal(1, Farm.IntValue["cows"]);
        SaveCows(3);
        Assert.Equal(backup, File.ReadAllBytes(Main + ".bak"));

        SaveCows(4);
        Restart(() => File.Delete(Main));
        Assert.Equal(3, Farm.IntValue["cows"]);
    }

    [Fact]
    public void A_region_whose_files_are_all_unreadable_is_reported_and_a_new_one_is_not()
    {
        SaveCows(1);
        Assert.Empty(Host.Failures);

        Restart(() =>
        {
            File.WriteAllText(Main, "{\"cows\":");
            File.WriteAllText(Main + ".bak", "");
        });

        Assert.Empty(Farm.Keys);
        Host.Step(5);
        Assert.Single(Native.Calls, call => call.Json?.Contains("ORVU_SAVE") is true);
    }

    [Fact]
    public void A_failed_write_keeps_the_old_file_and_is_tried_again()
    {
        SaveCows(1);
        Directory.CreateDirectory(Main + ".tmp");
        SaveCows(2);
        Assert.Contains("1", File.ReadAllText(Main));
        Assert.NotEmpty(Host.Failures);

        Directory.Delete(Main + ".tmp");
        Save.Provider.Save();
        Assert.Contains("2", File.ReadAllText(Main));
    }

    [Fact]
    public void A_full_disk_is_told_by_its_error_code_in_a_short_line()
    {
        SaveCows(1);
        File.CreateSymbolicLink(Main + ".tmp", "/dev/full");
        SaveCows(2);

        var failure = Assert.Single(Host.Failures);
        Assert.Contains("No space left on device", failure.Message, StringComparison.Ordinal);
        Assert.DoesNotContain(nameof(IOException), failure.Message, StringComparison.Ordinal);
        Assert.Contains("1", File.ReadAllText(Main));
    }

    [Fact]
    public void A_change_made_while_a_worker_writes_is_not_taken_for_saved()
    {
        var region = (LWJsonRegion)Farm;
        region.WriteTo(new MemoryStream());
        region.IntValue["cows"] = 1;
        region.ResetChangeState();

        Assert.True(region.Changed);
    }

    [Fact]
    public void A_low_disk_leaves_one_emergency_copy_that_serves_last()
    {
        Native.Answer("util/getSDAvailableSizeByte", 100_999_999);
        SaveCows(1);
        SaveCows(2);
        SaveCows(3);
        Restart(() => Array.ForEach([Main, Main + ".bak"], File.Delete));

        Assert.Equal(1, Farm.IntValue["cows"]);
    }

    [Fact]
    public void An_encrypted_file_has_the_fixed_layout_and_needs_its_own_key_and_salt()
    {
        var key = RandomNumberGenerator.GetBytes(32);
        var file = Encrypt(new AESEncryptionProvider(key));
        using var aes = Aes.Create();
        aes.Key = key;

        Assert.Equal(("jqvd", 0), (Encoding.ASCII.GetString(file[..4]), file[41]));
        Assert.Equal("{}"u8.ToArray(), aes.DecryptCbc(file[72..], Enumerable.Reverse(file[48..64]).ToArray()));

        var salted = Encrypt(new AESEncryptionProvider(key, "salt"));
        Assert.Equal("{}", new AESEncryptionProvider(key, "salt").Decrypt(new MemoryStream(salted)));
        string? withOtherSalt = null;
        Record.Exception(() => withOtherSalt = new AESEncryptionProvider(key, "pepper").Decrypt(new MemoryStream(salted)));
        Assert.NotEqual("{}", withOtherSalt);

        static byte[] Encrypt(AESEncryptionProvider provider)
        {
            var stream = new MemoryStream();
            provider.Encrypt(stream, "{}");
            return stream.ToArray();
        }
    }

    private static void SaveCows(int count)
    {
        Farm.IntValue["cows"] = count;
        Save.Provider.Save();
    }

    public sealed class Cow
    {
        public string? Name;
        public int[]? Meals;
    }
}
