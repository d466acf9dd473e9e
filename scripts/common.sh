# Sourced by ./run, ./test and ./bench.

root=$(cd "$(dirname "${BASH_SOURCE[0]}")/.." && pwd)
export DOTNET_NOLOGO=1 DOTNET_CLI_TELEMETRY_OPTOUT=1 TESTINGPLATFORM_TELEMETRY_OPTOUT=1

window_packages=(libgl1 libegl1 libgl1-mesa-dri libx11-6 libxext6 libxcursor1 libxi6 libxrandr2 libxfixes3 libxss1 libxtst6
    fonts-wqy-microhei)
virtual_screen_packages=(xvfb xauth xdotool x11-apps)

# The video player's decoding libraries, found by soname; the ffmpeg command makes the samples' clips when they are packed,
# and the test clips.
video_packages=(libavformat59 libavcodec59 libavutil57 libswscale6 libswresample4)
video_tool_packages=(ffmpeg)

# The time-stretching library that sub-app code reaches through the kits, found by soname.
audio_packages=(libsoundtouch1)
# The C library, called by name: the world's saves flush their folder after a rename, the video player checks its files, the
# desktop player hands the native heaps' freed pages back with malloc_trim a while after a scene unloads and logs what they
# hold with mallinfo2, the save file system's folder tests (HostFolderTests) become another user for a while with setfsuid
# and chown a folder to it, and the benchmarks read the processor time of a thread, of the whole process and of their
# children.
system_packages=(libc6)
# The download benchmark's peer.
bench_packages=(curl)

# Installs those of the named Debian packages that are missing.
need_packages() {
    command -v dpkg-query >/dev/null || return 0
    local package status missing=() as_root=()
    local -A installed=()

    # One query for all of them, because every run pays for it.
    while IFS=$'\t' read -r package status; do
        if [[ $status == *'ok installed' ]]; then installed[$package]=1; fi
    done < <(dpkg-query -W -f '${Package}\t${Status}\n' "$@" 2>/dev/null || true)
    for package in "$@"; do
        [[ -v installed[$package] ]] || missing+=("$package")
    done
    ((${#missing[@]})) || return 0

    if ((EUID != 0)); then
        if ! sudo -v 2>/dev/null; then
            echo "Run this as root first: apt-get install ${missing[*]}" >&2
            exit 1
        fi
        as_root=(sudo)
    fi
    echo "Installing ${missing[*]}" >&2
    "${as_root[@]}" apt-get update -qq >&2
    "${as_root[@]}" env DEBIAN_FRONTEND=noninteractive apt-get install -y -qq --no-install-recommends "${missing[@]}" >/dev/null
}

# Builds a project or solution, and speaks only when that fails.
build() {
    local output
    output=$(dotnet build "$@" --verbosity quiet -consoleLoggerParameters:NoSummary 2>&1) || {
        echo "$output" >&2
        return 1
    }
}

# The virtual screen's size, WIDTHxHEIGHT: by default room for a window as large as the largest tablet's screen.
virtual_screen_size=${ORVU_VIRTUAL_SCREEN:-2732x2048}

# Runs a command on a virtual screen and gives its status. The screen and the command, with every process the command starts,
# end with the script however it ends: they run in a session of their own, and a watchdog in another takes their whole group
# down once the script is gone, killed with its own group too, or once the command has ended. The screen's authority file lies
# in a folder of the script's, which the watchdog removes too: xvfb-run, killed, would leave its own folder behind.
on_virtual_screen() {
    local script=$$ status=0 folder
    folder=$(mktemp -d "${TMPDIR:-/tmp}/orvu-screen.XXXXXX") || return
    setsid env -u WAYLAND_DISPLAY SDL_AUDIO_DRIVER=dummy xvfb-run --auto-servernum --auth-file="$folder/Xauthority" \
        --server-args="-screen 0 ${virtual_screen_size}x24 -noreset" "$@" &
    local group=$!
    setsid bash -c 'while kill -0 "$1" 2>/dev/null && kill -0 "$2" 2>/dev/null; do sleep 1; done
        kill -TERM -- "-$2" && sleep 1; kill -KILL -- "-$2"; rm -rf "$3"' \
        watchdog "$script" "$group" "$folder" >/dev/null 2>&1 &
    wait "$group" || status=$?
    kill -TERM -- "-$group" 2>/dev/null || true
    rm -rf "$folder"
    return "$status"
}
