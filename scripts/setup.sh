#!/usr/bin/env bash
# Shared set-up of ./run and ./test: system packages, NuGet restore, build, content packing.
# Sourced, not run: the caller has already cd'ed to the repository root.
set -euo pipefail

# gcc builds the Lua VM's native allocator (src/LuaBinding/Native/Allocator); without it the managed one serves.
SYSTEM_PACKAGES=(xvfb xauth fonts-wqy-microhei libspeex1 libopenal1 ffmpeg speex gcc)
CONFIGURATION="${CONFIGURATION:-Release}"

missing_packages() {
    local missing=()
    for pkg in "${SYSTEM_PACKAGES[@]}"; do
        dpkg-query -W -f='${Status}' "$pkg" 2>/dev/null | grep -q "install ok installed" || missing+=("$pkg")
    done
    echo "${missing[@]:-}"
}

install_system_packages() {
    command -v dpkg-query >/dev/null 2>&1 || return 0
    local missing
    missing="$(missing_packages)"
    [ -z "$missing" ] && return 0
    if [ "$(id -u)" = "0" ]; then
        echo "[setup] installing: $missing"
        export DEBIAN_FRONTEND=noninteractive
        # A few tries: a fresh machine's first fetch of the package lists can fail on a passing network fault.
        local attempt out
        for attempt in 1 2 3; do
            # shellcheck disable=SC2086
            if out=$(apt-get update -qq 2>&1 && apt-get install -y -qq --no-install-recommends $missing 2>&1); then
                return 0
            fi
            echo "[setup] apt-get failed (try $attempt of 3)"
            [ "$attempt" -lt 3 ] && sleep 10
        done
        echo "$out" | tail -n 20
        return 1
    else
        echo "[setup] missing Debian packages; install them with:"
        echo "    sudo apt-get install -y --no-install-recommends $missing"
    fi
}

build_solution() {
    echo "[setup] restoring and building ($CONFIGURATION)"
    # Quiet, but every warning and error is named (each with its file and line), not only counted.
    dotnet build Shell.sln -c "$CONFIGURATION" -nologo -v quiet
}

pack_content() {
    if [ -f tools/Packer/Packer.csproj ] && [ -d content ] && [ -n "$(ls -A content 2>/dev/null)" ]; then
        echo "[setup] packing content"
        dotnet run --project tools/Packer -c "$CONFIGURATION" --no-build -- content build/content
    fi
}

export DOTNET_CLI_TELEMETRY_OPTOUT=1
export DOTNET_NOLOGO=1
install_system_packages
build_solution
pack_content
