#!/usr/bin/env bash
# Renders the game's Turkish radio voices into assets/audio/*.ogg.
#
#   sudo apt-get install -y espeak-ng sox python3    # once
#   tools/render_speech.sh [NAME...]                  # from the repository root; only the named lines if given
#
# Each line is spoken by espeak-ng's Turkish voice, then made to sound like a handheld radio with sox:
# band-pass 300-3000 Hz, hard compression, a little overdrive, a hiss bed with crackle, a squelch burst
# and a talk-permit beep before the voice and a roger beep and squelch tail after it. The result is
# 16 kHz mono Vorbis (a few kB a second). The game adds its own chimes to the cue clips at load time.
# The output is deterministic for a given espeak-ng/sox version; commit the .ogg files with this script.
set -euo pipefail
cd "$(dirname "$0")/.."
out=assets/audio
mkdir -p "$out"
tmp=$(mktemp -d)
trap 'rm -rf "$tmp"' EXIT
RATE=16000

# name | voice | words per minute | pitch (0-99) | text
LINES=$(cat <<'EOF'
Telsiz_1|tr+m3|180|42|Merkezden tüm ekiplere. Atatürk Caddesi'nde trafik kazası bildirildi. Yaralılar var, en yakın ekip intikal etsin.
Telsiz_2|tr+f2|185|55|Ambulans üç, beni duyuyor musun? Konumunu bildir, tamam.
Telsiz_3|tr+m1|180|38|Dikkat! Cumhuriyet Meydanı'nda fenalaşan yaşlı bir vatandaş var. Bilinci kapalı, acil müdahale gerekiyor.
Telsiz_4|tr+f4|183|50|Ambulans iki, hastaneye dönüş yapın. Acil serviste yatak hazır, tamam.
Telsiz_5|tr+m3|180|45|Merkez dinliyor. Liman bölgesinde denize düşen bir kişi ihbarı geldi. Deniz polisi yolda.
Telsiz_6|tr+m7|175|40|Tüm birimlerin dikkatine. Sahil yolunda yoğun trafik var, alternatif güzergâh kullanın.
Telsiz_7|tr+f2|183|52|Ambulans bir, çocuk hasta. Yüksek ateş ve nefes darlığı. Adres Lale Sokak, numara on dört.
Telsiz_8|tr+m1|180|40|Merkezden ambulans dörde. Hasta teslim edildi mi? Durum raporu bekliyorum, tamam.
Telsiz_9|tr+m3|185|44|Şantiyede iş kazası. Yüksekten düşme, bir yaralı var. İtfaiye de bölgeye yönlendirildi.
Telsiz_10|tr+f4|180|50|Bütün ekiplere teşekkürler. Vardiya değişimi saat on sekizde. Merkez, tamam.
AcilDurumBilgileriGeliyorMesaj|tr+f2|175|50|Dikkat! Acil durum bilgileri geliyor. Görev bilgileri ekranınıza aktarılıyor.
HastayiAldim|tr+m3|185|45|Merkez, hastayı aldım. Hastaneye doğru yola çıkıyorum.
HastaTeslimEdildi|tr+m3|185|45|Hasta teslim edildi. Görev tamamlandı, tamam.
DenizeDustunTelsiz|tr+m1|195|55|Merkez, ambulans denize düştü! Acil yardım gönderin!
MerkezHastaAlindi|tr+f2|180|52|Merkez anlaşıldı. Acil servis hastayı bekliyor, yolunuz açık olsun.
MerkezTeslimAlindi|tr+f2|180|52|Merkez anlaşıldı, teslim kaydedildi. Elinize sağlık, tamam.
EOF
)

# Sparse crackle: short decaying clicks at random moments (seeded, so renders repeat), as raw 16-bit.
crackle() { # seconds seed file
  python3 - "$1" "$2" "$3" "$RATE" <<'PY'
import random, struct, sys, math
secs, seed, path, rate = float(sys.argv[1]), int(sys.argv[2]), sys.argv[3], int(sys.argv[4])
random.seed(seed)
n = int(secs * rate)
buf = [0.0] * n
t = random.uniform(0.05, 0.4)
while t < secs:
    i = int(t * rate)
    amp = random.uniform(0.15, 0.5) * random.choice((-1, 1))
    for k in range(min(40, n - i)):
        buf[i + k] += amp * math.exp(-k / 6.0) * (1 if k % 2 == 0 else -0.6)
    t += random.expovariate(9.0)  # about nine clicks a second
with open(path, "wb") as f:
    f.write(b"".join(struct.pack("<h", max(-32767, min(32767, int(v * 32767)))) for v in buf))
PY
}

fmt=(-r $RATE -c 1 -b 16)
# Squelch burst (noise through the radio's band), talk-permit beep, roger beep, squelch tail.
sox -n "${fmt[@]}" "$tmp/squelch_open.wav" synth 0.09 whitenoise sinc 400-3400 gain -9 fade 0.003 0.09 0.05
# Each beep fades in and out over 4 ms so its edges do not click.
beep() { sox -n "${fmt[@]}" "$1" synth "$2" sine "$3" fade 0.004 "$2" 0.004 gain -12; }
beep "$tmp/b1.wav" 0.05 1200; beep "$tmp/b2.wav" 0.05 1500; beep "$tmp/b3.wav" 0.07 1750; beep "$tmp/b4.wav" 0.07 1320
sox -n "${fmt[@]}" "$tmp/b0.wav" trim 0 0.03
sox "$tmp/b1.wav" "$tmp/b0.wav" "$tmp/b2.wav" "$tmp/permit.wav"
sox "$tmp/b3.wav" "$tmp/b4.wav" "$tmp/roger.wav"
sox -n "${fmt[@]}" "$tmp/squelch_tail.wav" synth 0.16 whitenoise sinc 400-3400 gain -8 fade 0.01 0.16 0.12
sox -n "${fmt[@]}" "$tmp/gap.wav" trim 0 0.06

seed=1
while IFS='|' read -r name voice wpm pitch text; do
  [ -n "$name" ] || continue
  if [ $# -gt 0 ] && ! printf '%s\n' "$@" | grep -qx "$name"; then seed=$((seed + 1)); continue; fi
  espeak-ng -v "$voice" -s "$wpm" -p "$pitch" -a 170 -w "$tmp/raw.wav" "$text"
  # Radio voice: band-limit, squash the dynamics, then drive it a little into distortion.
  sox "$tmp/raw.wav" "${fmt[@]}" "$tmp/voice.wav" \
    silence 1 0.02 0.5% reverse silence 1 0.02 0.5% reverse \
    gain -4 sinc 300-3000 compand 0.005,0.12 6:-60,-60,-40,-22,-20,-10,0,-6 -4 -70 0.02 \
    overdrive 8 12 gain -6 sinc 300-3200 gain -n -4
  len=$(sox --i -D "$tmp/voice.wav")
  sox -n "${fmt[@]}" "$tmp/hiss.wav" synth "$len" pinknoise sinc 300-3000 gain -n -34
  crackle "$len" "$seed" "$tmp/crackle.raw"
  sox -t raw "${fmt[@]}" -e signed "$tmp/crackle.raw" "${fmt[@]}" "$tmp/crackle.wav" sinc 500-3000 gain -14
  sox -m "$tmp/voice.wav" "$tmp/hiss.wav" "$tmp/crackle.wav" "${fmt[@]}" "$tmp/body.wav"
  sox "$tmp/squelch_open.wav" "$tmp/permit.wav" "$tmp/gap.wav" "$tmp/body.wav" "$tmp/gap.wav" \
      "$tmp/roger.wav" "$tmp/squelch_tail.wav" "${fmt[@]}" "$tmp/$name.wav" gain -n -2.5
  sox "$tmp/$name.wav" -C 3 "$out/$name.ogg"
  printf '%-32s %5.2f s  %6d bytes\n' "$name" "$(sox --i -D "$out/$name.ogg")" "$(stat -c %s "$out/$name.ogg")"
  seed=$((seed + 1))
done <<< "$LINES"
