# Shared by ./run and ./test: the system packages a window needs, and a display to show it on.
# Sourced, not run.

# Debian packages for an off-screen display, software OpenGL and the game's font.
VALDRY_PACKAGES=(xvfb xauth libgl1 libgl1-mesa-dri fonts-dejavu-core xdotool)

# The virtual screen is large enough for a full-HD portrait window, in 24-bit colour for OpenGL.
VALDRY_XVFB_SCREEN="-screen 0 1920x1920x24"

# Installs whichever of the packages are missing, when this is a Debian-like system and we are root.
valdry_install_packages() {
    command -v dpkg-query >/dev/null 2>&1 || return 0
    local missing=()
    local package
    for package in "${VALDRY_PACKAGES[@]}"; do
        if ! dpkg-query -W -f='${Status}' "$package" 2>/dev/null | grep -q "install ok installed"; then
            missing+=("$package")
        fi
    done
    [ ${#missing[@]} -eq 0 ] && return 0
    if [ "$(id -u)" -ne 0 ]; then
        echo "Missing packages: ${missing[*]}. Install them as root: apt-get install ${missing[*]}" >&2
        return 0
    fi
    echo "Installing ${missing[*]}..." >&2
    export DEBIAN_FRONTEND=noninteractive
    apt-get update -qq
    apt-get install -y -qq --no-install-recommends "${missing[@]}" >/dev/null
}

# Checks that the .NET SDK is on the path.
valdry_require_dotnet() {
    if ! command -v dotnet >/dev/null 2>&1; then
        echo "The .NET 10 SDK is needed (dotnet was not found on PATH)." >&2
        exit 1
    fi
}

# Runs a command with a display: the current one, else a private virtual one.
valdry_with_display() {
    if [ -n "${DISPLAY:-}" ] || ! command -v xvfb-run >/dev/null 2>&1; then
        "$@"
    else
        xvfb-run -a -s "$VALDRY_XVFB_SCREEN" "$@"
    fi
}

# Prints one closing line for a run of dotnet test, summed over its test projects, from its output in a file.
valdry_test_summary() {
    awk '/^(Passed|Failed)!/ {
            for (i = 1; i <= NF; i++) {
                if ($i == "Failed:") failed += $(i + 1)
                if ($i == "Passed:") passed += $(i + 1)
                if ($i == "Skipped:") skipped += $(i + 1)
            }
         }
         END { printf "%d passed, %d failed, %d skipped\n", passed, failed, skipped }' FS='[ ,]+' "$1"
}
