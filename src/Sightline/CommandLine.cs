/*
 * Turns the argument list into one immutable LaunchSettings, or throws CommandLineException at the
 * first thing it cannot accept. Parse walks the list once, splits "--name=value", and lets a
 * switch replace the settings record with a changed copy; options with a value fetch it through
 * the local function Value, which may consume the next argument. Small parsers check form and
 * range, and rules that span several options wait until the loop is done. Program prints the
 * exception's message and the help text, then exits; PlatformSettings reuses the address parser
 * for its own sources.
 */
using System.Globalization;

namespace Sightline;

/// <summary>
/// The command line: options take their value as the next argument or after '='; a later option
/// wins over an earlier one. Parsing is by hand, not by a library: it costs a few milliseconds at
/// start-up where a general parser costs several times more. An error's message is one line and
/// names the argument (control characters in it are escaped, so the message stays one line).
/// </summary>
public static class CommandLine
{
    /// <summary>
    /// Kept by hand beside the switch in Parse: an option added there appears here only if it is
    /// written here too. Program prints it to standard output for --help and to standard error
    /// after a bad argument.
    /// </summary>
    public const string HelpText =
        """
        用法: sightline [选项]

          --scene N            启动场景编号 (默认 0 = 大厅)
          --window WxH         窗口大小 (默认 1280x720)
          --fullscreen         全屏启动 (运行中按 F11 切换)
          --frames N           运行 N 帧后退出 (基准模式: 测量帧数, 默认 600)
          --screenshot PATH    退出前把最后一帧保存为 PNG (与 --frames 一起使用)
          --data-dir DIR       偏好、记录和日志都放在 DIR
          --platform-url URL   使用此地址的平台服务 (http/https), 不启动内置服务
          --offline            不连接平台服务 (不登录, 不提交排行榜)
          --game-duration S    训练时长 (秒)
          --seed N             随机种子
          --benchmark          帧时间基准测试
          --benchmark-fire     基准模式下模拟开火
          --benchmark-settings 基准模式下打开设置面板并拖动准心滑块
          --benchmark-behaviours 基准模式下分别测量每种脚本的更新用时
          --benchmark-cold     基准模式下不等编译器稳定, 测量场景第一次启动
          --benchmark-platform 基准模式下也启动平台 (测量带内置服务的启动时间)
          --soak-minutes M     长时间测试: 轮流玩三个训练模式 M 分钟, 报告内存和 GC 暂停
          --autostart          直接开始所选模式
          --replay FILE        打开窗口直接观看回放文件
          --panel N            大厅打开时显示的面板 (0 = 训练模式, 1 = 训练数据)
          --version            显示版本号
          --help               显示本帮助
        """;

    public static LaunchSettings Parse(IReadOnlyList<string> args)
    {
        var s = new LaunchSettings();
        for (int i = 0; i < args.Count; i++)
        {
            string arg = args[i];
            string name = arg;
            // Null means there was no '='; an empty string means "--name=" was given. The
            // difference matters in Value: "--replay=" yields an empty value, which NonEmpty
            // refuses, and does not take the next argument.
            string? inline = null;
            int eq = arg.IndexOf('=', StringComparison.Ordinal);
            // Splits at the first '=' only, so "--data-dir=/a=b" gives the name "--data-dir" and
            // the value "/a=b". Arguments without the leading "--" stay whole, so "-h=1" ends as
            // an unknown argument.
            if (arg.StartsWith("--", StringComparison.Ordinal) && eq > 0)
            {
                name = arg[..eq];
                inline = arg[(eq + 1)..];
            }
            switch (name)
            {
                case "--help" or "-h": s = s with { Help = true }; break;
                case "--version": s = s with { Version = true }; break;
                case "--fullscreen": s = s with { FullScreen = true }; break;
                case "--benchmark": s = s with { Benchmark = true }; break;
                case "--benchmark-fire": s = s with { BenchmarkFire = true }; break;
                case "--benchmark-settings": s = s with { BenchmarkSettings = true }; break;
                case "--benchmark-behaviours": s = s with { BenchmarkBehaviours = true }; break;
                case "--benchmark-cold": s = s with { BenchmarkCold = true }; break;
                case "--benchmark-platform": s = s with { BenchmarkPlatform = true }; break;
                case "--autostart": s = s with { Autostart = true }; break;
                case "--offline": s = s with { Offline = true }; break;
                // The range is only a first check; Program still refuses a number under which no
                // scene is registered.
                case "--scene": s = s with { Scene = ParseInt(name, Value(), 0, 1000) }; break;
                case "--panel": s = s with { LobbyPanel = ParseInt(name, Value(), 0, 1) }; break;
                // The minimum of 1 keeps 0 free to mean "not given", which the screenshot check
                // below and Program's benchmark default of 600 rely on.
                case "--frames": s = s with { Frames = ParseInt(name, Value(), 1, int.MaxValue) }; break;
                case "--screenshot": s = s with { ScreenshotPath = NonEmpty(name, Value()) }; break;
                case "--data-dir": s = s with { DataDirectory = NonEmpty(name, Value()) }; break;
                case "--platform-url": s = s with { PlatformUrl = ParsePlatformUrl(name, Value()) }; break;
                case "--replay": s = s with { ReplayPath = NonEmpty(name, Value()) }; break;
                case "--game-duration": s = s with { GameDuration = ParseSeconds(name, Value()) }; break;
                // A soak is a kind of benchmark, so this also turns on what Program ties to
                // Benchmark, such as autostart and leaving the platform off.
                case "--soak-minutes": s = s with { SoakMinutes = ParseInt(name, Value(), 1, 10000), Benchmark = true }; break;
                case "--seed":
                    string seed = Value();
                    // Digits only, over the whole ulong range: "-1", "+1" and 18446744073709551616
                    // (one past the maximum) are refused. Without the option Seed stays null and
                    // Program seeds from the tick count.
                    if (!ulong.TryParse(seed, NumberStyles.None, CultureInfo.InvariantCulture, out ulong v))
                        throw new CommandLineException($"{name} 需要非负整数: {Shown(seed)}");
                    s = s with { Seed = v };
                    break;
                case "--window":
                    (int w, int h) = ParseSize(name, Value());
                    s = s with { Width = w, Height = h };
                    break;
                default:
                    throw new CommandLineException($"未知参数: {Shown(arg)}");
            }
            // Without this check "--offline=false" would switch offline mode on, because the
            // switch looks only at the name. It runs after the switch, so an unknown name is
            // reported as unknown first. A new option without a value belongs in this list as
            // well.
            if (inline is not null && name is "--help" or "-h" or "--version" or "--fullscreen" or "--benchmark" or "--benchmark-fire" or "--benchmark-settings" or "--benchmark-behaviours" or "--benchmark-cold" or "--benchmark-platform" or "--autostart" or "--offline")
                throw new CommandLineException($"{name} 不接受值: {Shown(arg)}");

            string Value()
            {
                if (inline is not null) return inline;
                if (i + 1 >= args.Count) throw new CommandLineException($"{name} 缺少值");
                // Moves the loop's own index, so the value is not read again as an option. Call it
                // once per option: a second call would take a further argument. The next argument
                // is taken whatever it looks like, even with a leading "--".
                return args[++i];
            }
        }
        // Checked after the loop so that the two options may come in either order.
        if (s.ScreenshotPath is not null && s.Frames == 0 && !s.Benchmark)
            throw new CommandLineException("--screenshot 需要与 --frames 一起使用");
        return s;
    }

    /// <summary>An argument as a message shows it: control characters (a newline, say) escaped as \uXXXX.</summary>
    private static string Shown(string value)
    {
        if (!value.Any(char.IsControl)) return value;
        // An escape turns one character into six, so the 8 spare places hold one escape without
        // growing the buffer; more escapes just make it grow.
        var text = new System.Text.StringBuilder(value.Length + 8);
        foreach (char c in value)
            text.Append(char.IsControl(c) ? $"\\u{(int)c:X4}" : c.ToString());
        return text.ToString();
    }

    private static string NonEmpty(string name, string value) =>
        value.Length == 0 ? throw new CommandLineException($"{name} 的值不能为空") : value;

    /// <summary>An absolute http or https address without a user name or password in it.</summary>
    public static Uri ParsePlatformUrl(string name, string value)
    {
        // Needs an explicit scheme: "localhost:5000" parses as an absolute address whose scheme is
        // "localhost" and is refused here. The name is only used in messages, so PlatformSettings
        // can pass a variable or file name.
        if (!Uri.TryCreate(value, UriKind.Absolute, out Uri? uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
            throw new CommandLineException($"{name} 需要 http 或 https 地址: {Shown(value)}");
        // Not echoed: what stands before the '@' may be a password.
        if (uri.UserInfo.Length > 0) throw new CommandLineException($"{name} 的地址不能包含用户名或密码");
        return uri;
    }

    private static int ParseInt(string name, string value, int min, int max)
    {
        // NumberStyles.None admits digits only, with no sign, spaces or separators; a number too
        // large for int fails to parse and gets the same message as one out of range. Both limits
        // are inclusive.
        if (!int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out int v) || v < min || v > max)
            throw new CommandLineException($"{name} 需要 {min} 到 {max} 之间的整数: {Shown(value)}");
        return v;
    }

    private static float ParseSeconds(string name, string value)
    {
        // Written as !(v > 0) so that NaN, which fails every comparison, is refused along with
        // zero. The infinity test is needed because a number too large for float parses
        // successfully as infinity. "1.5" and ".5" pass; "1e3" and "-1" do not.
        if (!float.TryParse(value, NumberStyles.AllowDecimalPoint, CultureInfo.InvariantCulture, out float v) || !(v > 0) || float.IsInfinity(v))
            throw new CommandLineException($"{name} 需要正数秒数: {Shown(value)}");
        return v;
    }

    private static (int, int) ParseSize(string name, string value)
    {
        // For "1280x720" the index is 4, giving "1280" and "720". An index of -1 (no separator) or
        // 0 (no width) is refused before slicing, and a second 'x' stays in the height part, where
        // it fails to parse.
        int x = value.IndexOfAny(['x', 'X']);
        if (x <= 0
            || !int.TryParse(value.AsSpan(0, x), NumberStyles.None, CultureInfo.InvariantCulture, out int w)
            || !int.TryParse(value.AsSpan(x + 1), NumberStyles.None, CultureInfo.InvariantCulture, out int h)
            || w < 320 || h < 180 || w > 16384 || h > 16384)
            throw new CommandLineException($"{name} 需要 宽x高 (至少 320x180): {Shown(value)}");
        return (w, h);
    }
}
