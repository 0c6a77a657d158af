#!/usr/bin/env bash
# Installs the Debian packages the client and its tests need, only those that are missing.
# Sourced by ./run and ./test.
# Libraries loaded by name (tests/Client.Desktop.Tests/NativeLibraryPackageTests.cs checks them against
# this list): LuaJIT, libbz2, libGL and libX11; libXtst is how the window tests click; espeak-ng speaks
# the voice tests' recordings.
tavra_packages=(libluajit-5.1-2 lua-cjson lua-lpeg lua-socket xvfb xauth libgl1 libgl1-mesa-dri libx11-6 libxtst6 libbz2-1.0 fonts-wqy-microhei fonts-dejavu-core bsdiff sox espeak-ng)

tavra_ensure_deps() {
  local missing=() p
  for p in "${tavra_packages[@]}"; do
    dpkg-query -W -f='${Status}' "$p" 2>/dev/null | grep -q "install ok installed" || missing+=("$p")
  done
  [ ${#missing[@]} -eq 0 ] && return 0
  echo "Installing missing packages: ${missing[*]}"
  local sudo=""
  if [ "$(id -u)" -ne 0 ]; then
    if command -v sudo >/dev/null 2>&1; then sudo="sudo"; else
      echo "error: these Debian packages are missing and neither root nor sudo is available to install them:" >&2
      echo "  ${missing[*]}" >&2
      echo "Install them with: apt-get install ${missing[*]}" >&2
      return 1
    fi
  fi
  $sudo apt-get update -qq >/dev/null && DEBIAN_FRONTEND=noninteractive $sudo apt-get install -y -qq "${missing[@]}" >/dev/null || {
    echo "error: apt-get could not install: ${missing[*]}" >&2; return 1; }
  if ! command -v dotnet >/dev/null 2>&1; then
    echo "error: the .NET 10 SDK (dotnet) is not on PATH" >&2; return 1
  fi
}

# Writes a solution of every project in the tree, so new projects need no registration.
tavra_write_solution() {
  local root="$1" out="$1/artifacts/All.slnx" f
  mkdir -p "$root/artifacts"
  {
    echo "<Solution>"
    for f in $(cd "$root" && ls src/*/*.csproj tools/*/*.csproj tests/*/*.csproj bench/*/*.csproj 2>/dev/null | sort); do
      echo "  <Project Path=\"../$f\" />"
    done
    echo "</Solution>"
  } > "$out"
  echo "$out"
}
